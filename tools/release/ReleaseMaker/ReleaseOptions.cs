/*
 * Turns the command line into the settings of a release run, with absolute paths. Parse returns
 * null for bad input instead of throwing, while ReleaseException carries failures of the later
 * steps.
 */
namespace ReleaseMaker;

public sealed record ReleaseOptions(string Repo, string Out, IReadOnlyList<string> Rids, bool ReadyToRun)
{
    public static readonly string[] AllRids = { "linux-x64", "win-x64", "osx-x64", "osx-arm64" };

    public const string Usage = "usage: make-release.sh [--out DIR] [--rid RID]... [--ready-to-run]";

    public static ReleaseOptions? Parse(string[] args)
    {
        string? repo = null, output = null;
        var rids = new List<string>();
        bool r2r = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--repo" when i + 1 < args.Length: repo = args[++i]; break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                // An unknown runtime or a missing value fails this guard and falls to default,
                // which rejects the whole command line.
                case "--rid" when i + 1 < args.Length && AllRids.Contains(args[i + 1]): rids.Add(args[++i]); break;
                case "--ready-to-run": r2r = true; break;
                default: return null;
            }
        }
        if (repo == null) return null;
        repo = Path.GetFullPath(repo);
        // A relative --out is resolved against the current directory, not the repo; without --rid,
        // all of AllRids are made.
        return new ReleaseOptions(repo, Path.GetFullPath(output ?? Path.Combine(repo, "artifacts", "release")),
            rids.Count > 0 ? rids : AllRids, r2r);
    }
}

public sealed class ReleaseException(string message) : Exception(message);
