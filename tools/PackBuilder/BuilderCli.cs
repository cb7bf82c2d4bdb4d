/*
 * Turns command-line arguments into one of three actions and returns the process exit code. Run
 * looks for a render flag in the first argument and passes those cases to their own commands;
 * anything else is parsed as a pack build, checked, gathered into BuildOptions and given to
 * ContentPackBuilder.Build. Report then prints the result, with problems on the error writer and
 * pack lines on the output writer. A command line that fails the checks never starts a build.
 */
using PackBuilder.Problems;
using PackBuilder.Sounds;
using PackBuilder.Templates;

namespace PackBuilder;

/// <summary>
/// Command line: PackBuilder --content DIR --out DIR [--platform Linux|Windows|OSX] [--force],
/// or PackBuilder --render-svg IN.svg OUT.png to look at one sprite,
/// or PackBuilder --render-sound NAME OUT.wav [--content DIR] to listen to and measure one clip.
/// Exit code 0 when the packs are up to date, 1 when the content has errors (each printed as
/// "file:line: message"), 2 for a bad command line.
/// </summary>
public static class BuilderCli
{
    public const string Usage = "usage: PackBuilder --content DIR --out DIR [--platform Linux|Windows|OSX] [--force]\n"
        + "       PackBuilder --render-svg IN.svg OUT.png\n"
        + "       PackBuilder --render-sound NAME OUT.wav [--content DIR]";

    public static int Run(string[] args, TextWriter output, TextWriter errors,
        ITemplateValidator? templateValidator = null, ISoundSource? soundSource = null)
    {
        // Render flags count only in first place; the option loop further down has no case for
        // them.
        if (args.Length > 0 && args[0] == RenderSvgCommand.Flag)
        {
            if (args.Length != 3)
            {
                errors.WriteLine($"{RenderSvgCommand.Flag} takes exactly an SVG file and a PNG file");
                errors.WriteLine(Usage);
                return 2;
            }
            return RenderSvgCommand.Run(args[1], args[2], output, errors);
        }

        if (args.Length > 0 && args[0] == Sounds.RenderSoundCommand.Flag)
        {
            // True for exactly five arguments with --content as the fourth. Four arguments, such
            // as a --content without its folder, fail the next check; with three, the relative
            // folder name "content" is passed on.
            bool withContent = args.Length == 5 && args[3] == "--content";
            if (args.Length != 3 && !withContent)
            {
                errors.WriteLine($"{Sounds.RenderSoundCommand.Flag} takes a clip name and a WAV file (and optionally --content DIR)");
                errors.WriteLine(Usage);
                return 2;
            }
            return Sounds.RenderSoundCommand.Run(args[1], args[2], withContent ? args[4] : "content", output, errors);
        }

        string? content = null, outDir = null, platform = null;
        bool force = false;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                // The guard demands a following argument, so a trailing --out drops to the default
                // case and is reported as incomplete. The ++i consumes the value, and a repeated
                // option keeps its last value.
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--platform" when i + 1 < args.Length: platform = args[++i]; break;
                case "--force": force = true; break;
                case "-h" or "--help":
                    output.WriteLine(Usage);
                    return 0;
                default:
                    errors.WriteLine($"unknown or incomplete argument '{arg}'");
                    errors.WriteLine(Usage);
                    return 2;
            }
        }
        if (content == null || outDir == null)
        {
            errors.WriteLine(Usage);
            return 2;
        }
        // An omitted platform passes here and becomes the current platform's folder name below,
        // which Build checks again.
        if (platform != null && !BuildOptions.Platforms.Contains(platform))
        {
            errors.WriteLine($"platform '{platform}' is not one of {string.Join(", ", BuildOptions.Platforms)}");
            return 2;
        }

        var options = new BuildOptions
        {
            ContentFolder = content,
            OutputFolder = outDir,
            Platform = platform ?? Engine.Assets.PackFormat.CurrentPlatformFolder,
            Force = force,
            TemplateValidator = templateValidator,
            SoundSource = soundSource,
        };
        BuildResult result;
        try
        {
            result = ContentPackBuilder.Build(options);
        }
        catch (Exception e)
        {
            // Content errors arrive inside the result; only exceptions that Build lets through end
            // here, printed with their stack trace.
            errors.WriteLine($"pack builder failed: {e}");
            return 1;
        }
        Report(result, content, output, errors);
        return result.ExitCode;
    }

    private static void Report(BuildResult result, string contentRoot, TextWriter output, TextWriter errors)
    {
        // Runs before the success test, so warnings are shown for a successful build too.
        foreach (var p in result.Problems)
            errors.WriteLine(p.Format(contentRoot));
        if (!result.Succeeded)
        {
            int count = result.Errors.Count();
            errors.WriteLine($"build failed: {count} error{(count == 1 ? "" : "s")}; no pack was written");
            return;
        }
        // Names are padded to ten characters plus a space, which lines up with the manifest line,
        // as in "textures   rebuilt: 1 asset in 0.25 s".
        foreach (var pack in result.Packs)
            output.WriteLine(pack.Rebuilt
                ? $"{pack.Name,-10} rebuilt: {pack.AssetCount} asset{(pack.AssetCount == 1 ? "" : "s")}{(pack.Reused > 0 ? $" ({pack.Reused} unchanged)" : "")} in {pack.Elapsed.TotalSeconds:0.00} s"
                : $"{pack.Name,-10} up to date");
        if (result.ManifestWritten) output.WriteLine("manifest   written");
        output.WriteLine($"packs in {result.PackFolder} ({result.Elapsed.TotalSeconds:0.00} s)");
    }
}
