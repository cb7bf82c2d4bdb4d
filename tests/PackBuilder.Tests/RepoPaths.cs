namespace PackBuilder.Tests;

/// <summary>Finds the repository (the folder holding the solution file) from the test output folder.</summary>
public static class RepoPaths
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "BrainTwist.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("repository root (BrainTwist.slnx) not found above " + AppContext.BaseDirectory);
        }
    }

    public static string Content => Path.Combine(Root, "content");
}
