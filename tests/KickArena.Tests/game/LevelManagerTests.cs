/*
 * Checks how the level manager keeps the current level in step with the settings. Each test builds
 * a host with one level manager, then compares what the property returns with what the store
 * holds. Stored values are put in place before the first read, because later reads use the
 * remembered value.
 */
using KickArena.Game;
using KickArena.Platform.Settings;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Game;

public class LevelManagerTests
{
    [Fact]
    public void AFirstRunReadsZeroAndWritesNothingUntilTheLevelChanges()
    {
        using var host = new TestHost();
        LevelManager levels = null!;
        host.Build(e => levels = e.CreateObject("Levels").AddComponent<LevelManager>());

        Assert.Equal(0, levels.CurrentLevel);
        Assert.False(host.Engine.Settings.HasKey(LevelManager.SaveKey));

        levels.Next();
        Assert.Equal(1, levels.CurrentLevel);
        Assert.Equal(1, host.Engine.Settings.GetInt("Level"));
    }

    [Fact]
    public void TheStoredLevelIsReadOnceAndEveryWriteIsStoredAtOnce()
    {
        using var host = new TestHost();
        host.Engine.Settings.SetInt("Level", 7);
        LevelManager levels = null!;
        host.Build(e => levels = e.CreateObject("Levels").AddComponent<LevelManager>());

        Assert.Equal(7, levels.CurrentLevel);
        // Changing the store behind the manager's back shows that the second read does not go
        // there: it still gives 7, not 3.
        host.Engine.Settings.SetInt("Level", 3);
        Assert.Equal(7, levels.CurrentLevel);

        levels.CurrentLevel = 12;
        Assert.Equal(12, host.Engine.Settings.GetInt("Level"));

        // A negative write means "not loaded": the next read goes back to the store.
        levels.CurrentLevel = -1;
        host.Engine.Settings.SetInt("Level", 4);
        Assert.Equal(4, levels.CurrentLevel);
    }

    [Fact]
    public void ANegativeStoredLevelReadsAsTheFirstLevelAndIsStoredSo()
    {
        using var host = new TestHost();
        host.Engine.Settings.SetInt("Level", -4);
        LevelManager levels = null!;
        host.Build(e => levels = e.CreateObject("Levels").AddComponent<LevelManager>());

        Assert.Equal(0, levels.CurrentLevel);
        Assert.Equal(0, host.Engine.Settings.GetInt("Level"));
        // Here a mere read writes: -4 is replaced by 0 and the settings are left dirty, unlike a
        // first run, where reading stores nothing.
        Assert.True(host.Engine.Settings.IsDirty);

        levels.Next();
        Assert.Equal(1, host.Engine.Settings.GetInt("Level"));
    }
}
