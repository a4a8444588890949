/*
 * Checks the static Preferences members, which work on the store of the running engine. With no
 * engine, or one without a data folder, writes are dropped and reads give their fallbacks. With a
 * data folder, values go to a file there and are found again by the next engine started on it.
 */
using Corvane.Engine.Platform;

namespace Corvane.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("corvane-prefs-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<bool> StorelessEngines => [false, true];

    [Theory]
    [MemberData(nameof(StorelessEngines))]
    public void Without_an_engine_or_its_data_folder_reads_give_their_fallbacks_and_writes_are_dropped(bool engine)
    {
        // False means no engine at all, true an engine without a data folder; a using declaration
        // accepts null and then disposes nothing.
        using var running = engine ? new TestEngine() : null;

        Preferences.SetInt("level", 3);
        Preferences.Save();

        Assert.False(Preferences.HasKey("level"));
        Assert.Equal((5, 0.5f, "x"), (Preferences.GetInt("level", 5), Preferences.GetFloat("v", 0.5f),
            Preferences.GetString("s", "x")));
        Assert.Equal((0, 0f, ""), (Preferences.GetInt("level"), Preferences.GetFloat("v"), Preferences.GetString("s")));
    }

    [Fact]
    public void The_engines_store_serves_every_member_and_goes_with_it()
    {
        var path = Path.Combine(folder, EngineHost.PreferencesFile);
        using (new TestEngine(dataFolder: folder))
        {
            Preferences.SetInt("level", 3);
            Preferences.SetFloat("volume", 0.25f);
            Preferences.SetString("name", "Ann");
            Preferences.SetString("gone", "soon");
            Preferences.DeleteKey("gone");
            Preferences.Save();

            // Opened while the engine still runs, so the values must come from Save and not from
            // the engine's shutdown.
            var reopened = new PreferenceStore(path);
            Assert.Equal((3, 0.25f, "Ann"), (reopened.GetInt("level"), reopened.GetFloat("volume"),
                reopened.GetString("name")));
            Assert.False(reopened.HasKey("gone"));
            Assert.True(Preferences.HasKey("level"));
            Assert.Equal((3, 0.25f, "Ann"), (Preferences.GetInt("level"), Preferences.GetFloat("volume"),
                Preferences.GetString("name")));
        }

        // No engine is running now, so the 4 is lost: the read gives 0, and the next engine still
        // finds 3.
        Preferences.SetInt("level", 4);
        Assert.Equal(0, Preferences.GetInt("level"));

        using (new TestEngine(dataFolder: folder))
        {
            Assert.Equal(3, Preferences.GetInt("level"));
            // No Save follows, so disposing the engine has to write the cleared store.
            Preferences.DeleteAll();
        }

        Assert.False(new PreferenceStore(path).HasKey("level"));
    }
}
