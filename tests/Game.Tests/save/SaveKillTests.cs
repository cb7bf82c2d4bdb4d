using System.Diagnostics;
using System.Text;
using Game.Save;

namespace Game.Tests.Save;

/// <summary>The real writer, in a process of its own, killed at random moments: the file left
/// behind always reads, and holds the last value written or the one being written.</summary>
public class SaveKillTests
{
    [Fact]
    public void A_writer_killed_at_any_moment_leaves_the_old_or_the_new_save()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "SaveWriterProbe.dll");
        var random = new Random(20);
        for (int run = 0; run < 40; run++)
        {
            var folder = Directory.CreateTempSubdirectory("save-kill-").FullName;
            try
            {
                var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                info.ArgumentList.Add(probe);
                info.ArgumentList.Add(folder);
                using var p = Process.Start(info)!;
                var printed = new List<int>();
                var reader = Task.Run(() =>
                {
                    string? line;
                    while ((line = p.StandardOutput.ReadLine()) != null) lock (printed) printed.Add(int.Parse(line));
                });
                // Let a few writes finish, then kill at a random moment of the writes that follow.
                int writes = random.Next(1, 12);
                var deadline = DateTime.UtcNow.AddSeconds(20);
                while (DateTime.UtcNow < deadline) { lock (printed) if (printed.Count >= writes) break; Thread.Sleep(1); }
                Thread.SpinWait(random.Next(0, 200_000));
                p.Kill();
                p.WaitForExit();
                reader.Wait();
                int last;
                lock (printed) last = printed.Count > 0 ? printed[^1] : 0;
                Assert.True(last > 0, "the writer never finished a write");

                var json = FileManager.Decode(File.ReadAllBytes(Path.Combine(folder, "GameGlobal")));
                var doc = SerializationDictionary.FromJson(json).ToDictionary();
                int saved = int.Parse(doc["LevelNow"]);
                Assert.True(saved == last || saved == last + 1, $"run {run}: the file holds {saved}, the writer had finished {last}");
                Assert.Equal(41, doc.Count);
            }
            finally { Directory.Delete(folder, true); }
        }
    }
}
