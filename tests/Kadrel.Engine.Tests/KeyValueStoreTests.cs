using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Storage;

namespace Kadrel.Engine.Tests;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kadrel-kv-").FullName;

    private string PrefsPath => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Values_survive_a_flush_and_reload_and_defaults_answer_missing_keys()
    {
        var store = new KeyValueStore(PrefsPath);
        Assert.Equal(-1, store.GetInt("FlappyHighScore", -1));
        store.SetInt("sound", 0);
        store.SetInt("Pistol", 3);
        store.Flush();

        var again = new KeyValueStore(PrefsPath);
        Assert.Equal(0, again.GetInt("sound", 1));
        Assert.Equal(3, again.GetInt("Pistol", 1));
        Assert.Equal(1, again.GetInt("music", 1));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"sound\": \"loud\"}")]
    [InlineData("{\"sound\": 1e40}")]
    public void A_damaged_file_is_moved_aside_and_the_previous_good_copy_is_used(string damage)
    {
        var store = new KeyValueStore(PrefsPath);
        store.SetInt("sound", 0);
        store.Flush();
        store.SetInt("sound", 1);
        store.SetInt("music", 0);
        store.Flush(); // the first contents are now the previous good copy
        File.WriteAllText(PrefsPath, damage);

        var lines = new List<string>();
        var old = Log.SetSink(new ListSink(lines));
        try
        {
            var reloaded = new KeyValueStore(PrefsPath);
            Assert.Equal(0, reloaded.GetInt("sound", 1));
        }
        finally
        {
            Log.SetSink(old);
        }

        var aside = Directory.GetFiles(dir, "prefs.json.damaged*");
        Assert.Single(aside);
        Assert.Equal(damage, File.ReadAllText(aside[0]));
        Assert.Contains(lines, l => l.Contains("prefs.json", StringComparison.Ordinal));
    }

    private sealed class ListSink(List<string> lines) : ILogSink
    {
        public void Write(LogLevel level, string category, string message) => lines.Add(message);
    }
}
