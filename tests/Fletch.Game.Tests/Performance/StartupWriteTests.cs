/*
 * Starts the menu scene twice on one temporary data directory and checks that the second start
 * leaves the files of the first as they were. Each run is disposed before its snapshot, so writes
 * made while closing down count too.
 */
using Fletch.Game.Scenes;

namespace Fletch.Game.Tests.Performance;

public class StartupWriteTests
{
    [Fact]
    public void A_second_start_with_nothing_changed_writes_no_file()
    {
        var data = Directory.CreateTempSubdirectory("fletch-start-").FullName;
        try
        {
            using (var first = new GameRun(GameScenes.Menu, dataDirectory: data, firstPlay: true)) first.Runner.Step(30);
            var before = Snapshot(data);
            Assert.Contains("services.json", before.Keys);
            using (var second = new GameRun(GameScenes.Menu, dataDirectory: data, firstPlay: true)) second.Runner.Step(30);
            var after = Snapshot(data);
            foreach (var (name, (written, bytes)) in before)
            {
                // The log may differ from one start to the next, so it is not compared.
                if (name == "fletch.log") continue;
                Assert.True(after.ContainsKey(name), $"{name} is gone");
                // Writing the same content again would leave the bytes equal; the write time gives
                // it away.
                Assert.Equal(written, after[name].Written);
                Assert.Equal(bytes, after[name].Bytes);
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Reads the directory's top level only.
    /// </summary>
    static Dictionary<string, (DateTime Written, byte[] Bytes)> Snapshot(string directory) =>
        Directory.GetFiles(directory).ToDictionary(f => Path.GetFileName(f), f => (File.GetLastWriteTimeUtc(f), File.ReadAllBytes(f)));
}
