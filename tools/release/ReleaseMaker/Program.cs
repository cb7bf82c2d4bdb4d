using ReleaseMaker;

// Makes the release archives: publishes the game for each runtime, lays out what a player unpacks
// (the .app bundle on macOS, the desktop entry and icons on Linux), adds the licences of the fonts
// and of every shipped library, and packs it all.
var options = ReleaseOptions.Parse(args);
if (options == null)
{
    Console.Error.WriteLine(ReleaseOptions.Usage);
    return 2;
}
try
{
    var version = Tools.ReadVersion(options.Repo);
    Directory.CreateDirectory(options.Out);
    foreach (var rid in options.Rids)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var archive = new Release(options, version, rid).Make();
        Console.WriteLine($"{Path.GetFileName(archive)}: {new FileInfo(archive).Length:N0} bytes, made in {clock.Elapsed.TotalSeconds:0} s");
    }
    var work = Path.Combine(options.Out, "work");
    if (Directory.Exists(work) && !Directory.EnumerateFileSystemEntries(work).Any()) Directory.Delete(work);
    return 0;
}
catch (ReleaseException e)
{
    Console.Error.WriteLine("release: " + e.Message);
    return 1;
}
