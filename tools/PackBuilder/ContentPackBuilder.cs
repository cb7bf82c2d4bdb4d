/*
 * Runs an incremental build in three phases: decide which packs are stale, prepare those in
 * parallel, then write them one after another. Build compares a key of each pack's inputs with the
 * stamp of the last build, PrepareAll runs the stale steps, and WriteOutputs replaces the packs,
 * then the manifest, then the stamp. The steps share one ProblemLog, and a single error in it from
 * any step keeps WriteOutputs from running. The order matters: hashing must finish before the
 * tasks start, and the stamp must be saved last because it vouches for the files already written.
 */
using System.Diagnostics;
using Engine.Assets;
using PackBuilder.Content;
using PackBuilder.Incremental;
using PackBuilder.Packs;
using PackBuilder.Problems;
using PackBuilder.Sounds;
using PackBuilder.Tables;
using PackBuilder.Textures;

namespace PackBuilder;

/// <summary>
/// Turns the content folder into the five packs and their manifest. Each pack is rebuilt only
/// when its inputs changed since the last successful build; when any problem is an error
/// nothing is written, so the packs on disk always come from content that passed every check.
/// </summary>
public static class ContentPackBuilder
{
    /// <summary>Bump whenever the same inputs would give different packs, so old outputs are rebuilt.</summary>
    public const string Version = "1";

    public static BuildResult Build(BuildOptions options)
    {
        var clock = Stopwatch.StartNew();
        var problems = new ProblemLog();
        var packFolder = Path.GetFullPath(options.PackFolder);

        // Both option checks run before the early return, so a bad platform and a missing folder
        // are reported together.
        if (!BuildOptions.Platforms.Contains(options.Platform))
            problems.Error(options.Platform, null, $"platform '{options.Platform}' is not one of {string.Join(", ", BuildOptions.Platforms)}");
        if (!Directory.Exists(options.ContentFolder))
            problems.Error(Path.GetFullPath(options.ContentFolder), null, "content folder does not exist");
        if (problems.HasErrors)
            return new BuildResult(problems.Sorted(), Array.Empty<PackOutcome>(), false, packFolder, clock.Elapsed);

        var tree = new ContentTree(options.ContentFolder);
        foreach (var stray in tree.StrayLevelFolders())
            problems.Warning(stray, null, "nothing here is packed: levels/ holds one folder L<number> per level, with prefabs/, textures/ and gamedatas/ in it");
        var sprites = SpriteCatalog.Scan(tree.FilesOfKind(ContentLayout.Textures), problems);
        var soundSource = options.SoundSource ?? new WavFileSoundSource();
        // This order is also the order in which packs are written and listed in the result. The
        // prefabs step gets its catalog as a function, so clip names and table keys are read only
        // if it asks for them.
        var steps = new IPackStep[]
        {
            new GameDatasStep(tree, sprites.Names),
            new TexturesStep(tree, sprites, Math.Max(1, options.Parallelism)),
            new PrefabsStep(tree, options.TemplateValidator, () => CatalogOf(tree, sprites, soundSource, problems)),
            new SoundsStep(tree, soundSource),
            new OthersStep(tree),
        };

        // A stamp from another version or platform loads as empty, which leaves no pack intact
        // below and makes them all stale.
        var stamp = BuildStamp.Load(packFolder, Version, options.Platform);
        var hasher = new InputHasher(stamp.Files);
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        var stale = new List<(IPackStep Step, string? Previous)>();
        foreach (var step in steps)
        {
            // Computing the key also fills hasher.Current with the hash of each input. The loop
            // covers every step, stale or not, so the tasks later only read a finished dictionary.
            var key = hasher.KeyOf(Version, options.Platform, step.PackName, step.Inputs, step.ExtraKey);
            keys[step.PackName] = key;
            var path = Path.Combine(packFolder, PackFormat.PackFileName(step.PackName));
            stamp.Packs.TryGetValue(step.PackName, out var written);
            bool intact = BuildStamp.StillWritten(written, path);
            // An intact pack has a stamp entry, so written is not null once !intact is false. The
            // old pack's path goes along only if the file is intact and the build is not forced:
            // after one edited sprite the textures step receives it, after a deleted pack it
            // receives null.
            if (options.Force || !intact || written!.InputsKey != key)
                stale.Add((step, intact && !options.Force ? path : null));
        }

        var prepared = PrepareAll(stale, problems, hasher.Current, stamp.Files);
        var outcomes = new List<PackOutcome>();
        bool manifestWritten = false;
        if (!problems.HasErrors)
        {
            try
            {
                manifestWritten = WriteOutputs(options, packFolder, steps, prepared, keys, stamp, hasher, outcomes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The stamp is not saved, so whatever was written is built again next time.
                problems.Error(packFolder, null, $"cannot write the packs: {e.Message}");
            }
        }
        return new BuildResult(problems.Sorted(), outcomes, manifestWritten, packFolder, clock.Elapsed);
    }

    private static bool WriteOutputs(BuildOptions options, string packFolder, IPackStep[] steps, Dictionary<string, Prepared> prepared,
        Dictionary<string, string> keys, BuildStamp stamp, InputHasher hasher, List<PackOutcome> outcomes)
    {
        bool manifestWritten = false;
        Directory.CreateDirectory(packFolder);
        foreach (var step in steps)
        {
            // Missing here means up to date: a step that failed has logged an error, and then this
            // method is not called.
            if (!prepared.TryGetValue(step.PackName, out var made))
            {
                outcomes.Add(new PackOutcome(step.PackName, false, 0, TimeSpan.Zero, 0));
                continue;
            }
            var watch = Stopwatch.StartNew();
            var path = Path.Combine(packFolder, PackFormat.PackFileName(step.PackName));
            WritePack(path, made.Assets);
            // Must follow WritePack, since Record reads the size and time of the file under its
            // final name.
            stamp.Packs[step.PackName] = BuildStamp.Record(keys[step.PackName], path);
            int reused = made.Assets.Count(a => a.Reused);
            // Adds preparation and writing time. Preparations overlap, so the packs' times can sum
            // to more than the whole build's.
            outcomes.Add(new PackOutcome(step.PackName, true, made.Assets.Count, made.Elapsed + watch.Elapsed, reused));
        }

        var manifestPath = Path.Combine(packFolder, options.Platform);
        // The manifest is written again after any rebuilt pack, or when its own file is missing or
        // differs in size or time from the stamp.
        if (prepared.Count > 0 || !BuildStamp.StillWritten(stamp.Manifest, manifestPath))
        {
            PackWriter.WriteManifest(packFolder, options.Platform, ContentLayout.PackOrder);
            stamp.Manifest = BuildStamp.Record("", manifestPath);
            manifestWritten = true;
        }

        // A file that was only touched keeps its hash and rebuilds nothing, but its new time must
        // be saved or it would be hashed again on each build.
        bool filesChanged = !SameFiles(stamp.Files, hasher.Current);
        if (prepared.Count > 0 || manifestWritten || filesChanged)
        {
            // Replaces the old table instead of merging into it, so files that are no longer
            // inputs drop out.
            stamp.Files = new Dictionary<string, StampedFile>(hasher.Current, StringComparer.Ordinal);
            stamp.Save(packFolder);
        }
        return manifestWritten;
    }

    private sealed record Prepared(IReadOnlyList<PackAsset> Assets, TimeSpan Elapsed);

    // Packs are independent once their inputs are known, so the slow ones (sprites, sounds) overlap.
    private static Dictionary<string, Prepared> PrepareAll(IReadOnlyList<(IPackStep Step, string? Previous)> steps, ProblemLog problems,
        IReadOnlyDictionary<string, StampedFile> hashes, IReadOnlyDictionary<string, StampedFile> previousHashes)
    {
        // One task per stale pack. Exceptions become logged errors inside the task, so WaitAll
        // does not throw and the other packs still report their problems.
        var tasks = steps.Select(s => Task.Run(() =>
        {
            var step = s.Step;
            var context = new PackContext { Problems = problems, Hashes = hashes, PreviousHashes = previousHashes, PreviousPack = s.Previous };
            var watch = Stopwatch.StartNew();
            try
            {
                return (step.PackName, Made: new Prepared(step.Prepare(context), watch.Elapsed));
            }
            catch (Exception e)
            {
                problems.Error(step.PackName, null, $"pack '{step.PackName}' could not be built: {e.GetType().Name}: {e.Message}");
                return (step.PackName, Made: (Prepared?)null);
            }
        })).ToArray();
        Task.WaitAll(tasks);
        var done = new Dictionary<string, Prepared>(StringComparer.Ordinal);
        // Results are collected on the calling thread after all tasks end, so the dictionary needs
        // no lock.
        foreach (var t in tasks)
            if (t.Result.Made != null) done[t.Result.PackName] = t.Result.Made;
        return done;
    }

    // Written beside the old pack and moved over it, so a crash never leaves half a pack under the real name.
    private static void WritePack(string path, IReadOnlyList<PackAsset> assets)
    {
        var tmp = path + ".tmp";
        // The using statement closes the writer before the move; the temporary file must be
        // complete and released by then.
        using (var writer = new PackWriter(tmp))
            foreach (var a in assets)
                writer.Add(a.Name, a.Kind, a.Extension, a.Bytes, a.PixelsPerUnit);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Gathers the names that prefabs are checked against. If the sound source throws, its message
    /// is logged as errors and the clip set stays empty, so the check can go on although the build
    /// will fail.
    /// </summary>
    private static Templates.ContentCatalog CatalogOf(ContentTree tree, SpriteCatalog sprites, ISoundSource sounds, ProblemLog problems)
    {
        IReadOnlyList<string> clips;
        try
        {
            clips = sounds.ClipNames(Path.Combine(tree.Root, ContentLayout.Sounds), problems);
        }
        catch (Exception e)
        {
            problems.ErrorLinesUnder(ContentLayout.Sounds, tree.Root, e.Message);
            clips = Array.Empty<string>();
        }
        return new Templates.ContentCatalog(
            sprites.Names,
            new HashSet<string>(clips, StringComparer.Ordinal),
            KeysOf(tree, ContentLayout.LanguageFile),
            KeysOf(tree, ContentLayout.ItemsFile));
    }

    /// <summary>
    /// Merges the row keys of the shared table and those of the levels. A key found in several
    /// tables counts once, and a table that does not exist adds nothing.
    /// </summary>
    private static HashSet<string> KeysOf(ContentTree tree, string tableFile)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in tree.Tables(tableFile))
            foreach (var row in TsvTable.Read(file.FullPath).Rows)
                keys.Add(row.Key);
        return keys;
    }

    /// <summary>
    /// With equal counts, finding each entry of a in b proves the tables equal, so b needs no
    /// second pass. Records compare by value: size, time and hash must all match.
    /// </summary>
    private static bool SameFiles(IReadOnlyDictionary<string, StampedFile> a, IReadOnlyDictionary<string, StampedFile> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (path, file) in a)
            if (!b.TryGetValue(path, out var other) || other != file) return false;
        return true;
    }
}
