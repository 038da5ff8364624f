namespace Ironyard.Engine.Tests.Storage;

// PlayerPrefs.Store is process-wide: these tests swap in their own store and put the old one back.
[Collection(nameof(PlayerPrefsTests))]
public sealed class PlayerPrefsTests : IDisposable
{
    readonly IPreferenceStore _previous = PlayerPrefs.Store;
    readonly MemoryPreferenceStore _store = new();

    public PlayerPrefsTests() => PlayerPrefs.Store = _store;

    public void Dispose() => PlayerPrefs.Store = _previous;

    [Fact]
    public void Missing_and_wrongly_typed_keys_give_the_default()
    {
        PlayerPrefs.SetInt("coins", 250);
        PlayerPrefs.SetFloat("volume", 0.5f);
        PlayerPrefs.SetString("name", "Zoë");

        Assert.Equal(250, PlayerPrefs.GetInt("coins"));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("volume", 1f));
        Assert.Equal("Zoë", PlayerPrefs.GetString("name", "x"));

        Assert.Equal(0f, PlayerPrefs.GetFloat("coins"));
        Assert.Equal(-1, PlayerPrefs.GetInt("volume", -1));
        Assert.Equal("", PlayerPrefs.GetString("coins"));
        Assert.Equal(7, PlayerPrefs.GetInt("absent", 7));
        Assert.Equal("dflt", PlayerPrefs.GetString("absent", "dflt"));
    }

    [Fact]
    public void Null_string_is_stored_as_empty_text()
    {
        PlayerPrefs.SetString("note", null);
        Assert.True(PlayerPrefs.HasKey("note"));
        Assert.Equal("", PlayerPrefs.GetString("note", "default"));
    }

    [Fact]
    public void Null_key_logs_a_warning_and_changes_nothing()
    {
        PlayerPrefs.SetInt("kept", 1);
        string key = null!;
        using var log = new LogCapture("key is null");

        PlayerPrefs.SetInt(key, 1);
        PlayerPrefs.SetFloat(key, 1f);
        PlayerPrefs.SetString(key, "x");
        PlayerPrefs.DeleteKey(key);
        Assert.Equal(3, PlayerPrefs.GetInt(key, 3));
        Assert.Equal(2f, PlayerPrefs.GetFloat(key, 2f));
        Assert.Equal("d", PlayerPrefs.GetString(key, "d"));
        Assert.False(PlayerPrefs.HasKey(key));

        Assert.Equal(1, _store.Count);
        Assert.Equal(8, log.Lines.Count(l => l.Level == LogLevel.Warning));
    }
}
