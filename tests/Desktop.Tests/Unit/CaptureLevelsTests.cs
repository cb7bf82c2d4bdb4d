using Desktop.Capture;

namespace Desktop.Tests.Unit;

/// <summary>--capture all finds the levels by their own folders: levels/L&lt;n&gt;/ holding L&lt;n&gt;.solution.yaml, in number order.</summary>
public class CaptureLevelsTests
{
    [Fact]
    public void Capture_all_takes_every_level_folder_with_a_solution_file_in_number_order()
    {
        var content = Directory.CreateTempSubdirectory("bt-capture-levels-").FullName;
        try
        {
            void Solution(string folder, string file)
            {
                Directory.CreateDirectory(Path.Combine(content, "levels", folder));
                File.WriteAllText(Path.Combine(content, "levels", folder, file), "level: 0\n");
            }
            Solution("L10", "L10.solution.yaml");
            Solution("L2", "L2.solution.yaml");
            Solution("L3", "L3.md");                  // a level still without a solution file
            Solution("L05", "L05.solution.yaml");     // not a level folder's name
            Solution("L7", "L6.solution.yaml");       // another level's file in the wrong folder
            File.WriteAllText(Path.Combine(content, "levels", "L4.solution.yaml"), "level: 4\n"); // the old flat place

            Assert.Equal(new[] { 2, 10 }, LevelCapture.LevelsWithSolutions(content));
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }
}
