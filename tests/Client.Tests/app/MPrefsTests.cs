/*
 * Stores strings through MPrefs and checks them from the outside, through Preferences and the
 * store's file. The constructor loads the configuration before a test asks for a secret by its
 * settings name.
 */
using Engine.Storage;
using Mirel;

namespace Client.Tests.App;

public sealed class MPrefsTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public MPrefsTests() => AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Encrypted_values_round_trip_and_are_not_stored_in_the_clear()
    {
        var prefs = new MPrefs(MPrefs.SecretFromSettings("PrefsSecret"));
        prefs.SetKey("account", "东风player", true);
        // Reads past MPrefs, so this is the stored form and not the decrypted one.
        Assert.NotEqual("东风player", Preferences.GetString("account"));
        Assert.Equal("东风player", prefs.GetKey("account", true));
        // Only values are encrypted; the key's name stays readable in the file.
        Assert.Contains("account", File.ReadAllText(Path.Combine(_engine.DataDirectory, PreferenceStore.FileName)), StringComparison.Ordinal);
    }

    /// <summary>
    /// After the delete, GetKey answers with an empty string, so absent and emptied keys look alike
    /// to callers.
    /// </summary>
    [Fact]
    public void Setting_empty_content_deletes_the_key()
    {
        var prefs = new MPrefs(42);
        prefs.SetKey("k", "v", true);
        prefs.SetKey("k", "", true);
        Assert.False(Preferences.HasKey("k"));
        Assert.Equal(string.Empty, prefs.GetKey("k", true));
    }

    [Fact]
    public void Another_secret_cannot_read_what_one_stored()
    {
        new MPrefs(1).SetKey("k", "secret text", true);
        Assert.NotEqual("secret text", new MPrefs(2).GetKey("k", true));
        // Pins the derived number: with another secret, values stored earlier could no longer be
        // read.
        Assert.Equal(7318349394477056161UL, MPrefs.SecretFromSettings("PrefsSecret"));
    }
}
