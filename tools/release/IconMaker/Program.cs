using IconMaker;

// IconMaker --svg FILE --out DIR: writes into DIR
//   hicolor/<n>x<n>/apps/braintwist.png   the freedesktop sizes (16 to 512)
//   braintwist.ico                        Windows (16 to 256)
//   braintwist.icns                       macOS (16 to 1024)
//   Icon.bmp                              the window icon (128, with alpha)
string? svg = null, outDir = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--svg") svg = args[i + 1];
    else if (args[i] == "--out") outDir = args[i + 1];
}
if (svg == null || outDir == null || !File.Exists(svg))
{
    Console.Error.WriteLine("usage: IconMaker --svg FILE --out DIR");
    return 2;
}
try
{
    var icon = new IconRenderer(File.ReadAllText(svg));
    IconSet.WriteAll(icon, outDir);
    Console.WriteLine($"icons written to {outDir}");
    return 0;
}
catch (Exception e)
{
    Console.Error.WriteLine($"{svg}: {e.Message}");
    return 1;
}
