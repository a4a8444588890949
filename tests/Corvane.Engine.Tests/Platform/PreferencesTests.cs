using Corvane.Engine.Platform;

namespace Corvane.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("corvane-prefs-").FullName;

    public void Dispose()
    {
        Preferences.Use(null);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void With_no_store_reads_give_their_fallbacks_and_writes_are_dropped()
    {
        Preferences.Use(null);

        Preferences.SetInt("level", 3);
        Preferences.Save();

        Assert.False(Preferences.HasKey("level"));
        Assert.Equal((5, 0.5f, "x"), (Preferences.GetInt("level", 5), Preferences.GetFloat("v", 0.5f),
            Preferences.GetString("s", "x")));
        Assert.Equal((0, 0f, ""), (Preferences.GetInt("level"), Preferences.GetFloat("v"), Preferences.GetString("s")));
    }

    [Fact]
    public void The_store_in_use_serves_every_member()
    {
        var path = Path.Combine(folder, "prefs.json");
        var store = new PreferenceStore(path);
        Preferences.Use(store);

        Preferences.SetInt("level", 3);
        Preferences.SetFloat("volume", 0.25f);
        Preferences.SetString("name", "Ann");
        Preferences.SetString("gone", "soon");
        Preferences.DeleteKey("gone");
        Preferences.Save();

        var reopened = new PreferenceStore(path);
        Assert.Equal((3, 0.25f, "Ann"), (reopened.GetInt("level"), reopened.GetFloat("volume"),
            reopened.GetString("name")));
        Assert.False(reopened.HasKey("gone"));
        Assert.True(Preferences.HasKey("level"));
        Assert.Equal((3, 0.25f, "Ann"), (Preferences.GetInt("level"), Preferences.GetFloat("volume"),
            Preferences.GetString("name")));

        Preferences.DeleteAll();
        Assert.False(store.HasKey("level"));
    }
}
