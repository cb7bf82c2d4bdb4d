/*
 * Turns one runtime identifier into one packed archive and returns its path. Make publishes into a
 * scratch folder, work/<rid> under the output folder, checks the result, copies it into a stage
 * folder in the platform's layout, adds the licences and packs the stage. The macOS and Linux
 * layouts also read icons from src/Desktop/obj/icon, which must exist by then. If a step throws,
 * the scratch folder stays until the next Make for the same runtime deletes it.
 */
namespace ReleaseMaker;

/// <summary>One archive: publish for the runtime, lay out what the player unpacks, add the
/// licences, pack it as BrainTwist-&lt;version&gt;-&lt;rid&gt; (.tar.gz on Linux, .zip elsewhere).</summary>
public sealed class Release(ReleaseOptions options, string version, string rid)
{
    public const string AppName = "Brain Twist";
    public const string Executable = "BrainTwist";

    /// <summary>
    /// Version 1.2.0 and linux-x64 give BrainTwist-1.2.0-linux-x64, used both for the archive's
    /// file name and for the folder inside stage.
    /// </summary>
    private string Name => $"BrainTwist-{version}-{rid}";
    private string Kit => Path.Combine(options.Repo, "tools", "release");
    private string RenderedIcons => Path.Combine(options.Repo, "src", "Desktop", "obj", "icon");

    public string Make()
    {
        var work = Path.Combine(options.Out, "work", rid);
        // Leftovers of a failed run must go first: stale files could end up in the archive, and
        // File.Copy without overwrite throws when its target exists.
        if (Directory.Exists(work)) Directory.Delete(work, true);
        var publish = Path.Combine(work, "publish");
        Tools.Dotnet(options.Repo, "publish", "src/Desktop/Desktop.csproj", "-nologo", "-c", "Release", "-r", rid,
            "--self-contained", "-o", publish, $"-p:PublishReadyToRun={(options.ReadyToRun ? "true" : "false")}");
        // Debug symbols are dropped before the copy to stage; only the top level of publish is
        // searched.
        foreach (var pdb in Directory.GetFiles(publish, "*.pdb")) File.Delete(pdb);
        CheckPublished(publish);

        var top = Path.Combine(work, "stage", Name);
        if (rid.StartsWith("osx", StringComparison.Ordinal)) LayOutMac(publish, top);
        else
        {
            Files.CopyTree(publish, top);
            if (rid.StartsWith("linux", StringComparison.Ordinal)) AddLinuxDesktopFiles(top);
        }
        Licences.Write(options.Repo, publish, rid, Path.Combine(top, "licences"));

        var archive = Path.Combine(options.Out, Name + (rid.StartsWith("linux", StringComparison.Ordinal) ? ".tar.gz" : ".zip"));
        if (archive.EndsWith(".zip", StringComparison.Ordinal)) Archives.Zip(Path.GetDirectoryName(top)!, archive);
        else Archives.TarGz(Path.GetDirectoryName(top)!, archive);
        Directory.Delete(work, true);
        return archive;
    }

    /// <summary>A published game that cannot start is not released.</summary>
    private void CheckPublished(string publish)
    {
        // The platform name is both a folder and a file in it, so osx-arm64 needs
        // AssetBundles/OSX/OSX.
        var platform = rid.StartsWith("win", StringComparison.Ordinal) ? "Windows" : rid.StartsWith("osx", StringComparison.Ordinal) ? "OSX" : "Linux";
        var packs = Path.Combine(publish, "AssetBundles", platform);
        foreach (var file in new[] { platform, "gamedatas.kestrel3d", "textures.kestrel3d", "prefabs.kestrel3d", "sounds.kestrel3d", "others.kestrel3d" })
            if (!File.Exists(Path.Combine(packs, file))) throw new ReleaseException($"{rid}: the published game lacks {Path.Combine(packs, file)}");
        var exe = Path.Combine(publish, rid.StartsWith("win", StringComparison.Ordinal) ? Executable + ".exe" : Executable);
        if (!File.Exists(exe)) throw new ReleaseException($"{rid}: the published game lacks its executable {exe}");
    }

    private void AddLinuxDesktopFiles(string top)
    {
        File.Copy(Path.Combine(Kit, "linux", "braintwist.desktop"), Path.Combine(top, "braintwist.desktop"));
        var install = Path.Combine(top, "install-desktop-entry.sh");
        File.Copy(Path.Combine(Kit, "linux", "install-desktop-entry.sh"), install);
        // SetUnixFileMode throws on Windows, so the Linux archives have to be made on a Unix
        // system.
        File.SetUnixFileMode(install, Files.Executable);
        var icons = Path.Combine(top, "icons", "hicolor");
        Files.CopyTree(Path.Combine(RenderedIcons, "hicolor"), icons);
        var scalable = Directory.CreateDirectory(Path.Combine(icons, "scalable", "apps")).FullName;
        File.Copy(Path.Combine(options.Repo, "content", "icon", "braintwist.svg"), Path.Combine(scalable, "braintwist.svg"));
    }

    /// <summary>Brain Twist.app/Contents/{Info.plist, PkgInfo, MacOS/the game, Resources/the icon}.</summary>
    private void LayOutMac(string publish, string top)
    {
        var contents = Path.Combine(top, AppName + ".app", "Contents");
        // The whole publish output goes in MacOS, which keeps the executable beside the files it
        // was published with.
        Files.CopyTree(publish, Path.Combine(contents, "MacOS"));
        var resources = Directory.CreateDirectory(Path.Combine(contents, "Resources")).FullName;
        File.Copy(Path.Combine(RenderedIcons, "braintwist.icns"), Path.Combine(resources, "braintwist.icns"));
        var plist = File.ReadAllText(Path.Combine(Kit, "macos", "Info.plist")).Replace("@VERSION@", version);
        File.WriteAllText(Path.Combine(contents, "Info.plist"), plist);
        File.WriteAllText(Path.Combine(contents, "PkgInfo"), "APPL????");
    }
}
