/*
 * Checks that preferences survive an engine restart and that a damaged file does not stop the
 * engine. Each test points a TestEngine at its own temporary folder, disposes it to get the values
 * written, then starts another on the same folder to read them back.
 */
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PreferenceTests : IDisposable
{
    /// <summary>
    /// Only a path at this point; a unique name keeps tests apart, and Dispose checks that the
    /// folder was ever created.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public void Values_persist_across_a_new_engine_after_quit()
    {
        using (new TestEngine(_dir))
        {
            Preferences.SetString("name", "东风 player");
            Preferences.SetInt("level", 42);
            Preferences.SetFloat("volume", 0.75f);
            Preferences.SetString("gone", "x");
            Preferences.DeleteKey("gone");
        }
        using (new TestEngine(_dir))
        {
            Assert.Equal("东风 player", Preferences.GetString("name"));
            Assert.Equal(42, Preferences.GetInt("level"));
            Assert.Equal(0.75f, Preferences.GetFloat("volume"));
            Assert.False(Preferences.HasKey("gone"));
            // A value read as another type gives the default.
            Assert.Equal(-1, Preferences.GetInt("name", -1));
        }
        // No temporary file may be left behind once the values have been saved.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>
    /// The cases fail at different depths: text that is not JSON, an entry of unknown form inside a
    /// valid frame, and a root that is not an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"version\":1,\"entries\":{\"k\":{\"x\":1}}}")]
    [InlineData("[1,2,3]")]
    public void A_damaged_file_is_kept_aside_reported_and_replaced_by_an_empty_store(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName), content);
        var errors = new List<string>();
        void OnLog(string m, string s, LogType t)
        {
            if (t == LogType.Error)
            {
                // The threaded event can call the handler from any thread, and List is not safe
                // for concurrent adds.
                lock (errors)
                {
                    errors.Add(m);
                }
            }
        }
        // Subscribed before the engine is created, so an error logged during its start is caught.
        // The event is static, hence the removal in finally.
        EngineLog.MessageReceivedThreaded += OnLog;
        try
        {
            using var engine = new TestEngine(_dir);
            Assert.False(Preferences.HasKey("k"));
            Preferences.SetInt("k", 1);
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= OnLog;
        }

        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(errors, e => e.Contains("prefs.broken-", StringComparison.Ordinal));
        using (new TestEngine(_dir))
        {
            // The value set after the damage was found must have reached a fresh, readable file.
            Assert.Equal(1, Preferences.GetInt("k"));
        }
    }
}
