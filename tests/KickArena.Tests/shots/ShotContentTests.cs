/*
 * Checks the shots' content files: that a broken one is refused with an exact message, and that
 * the authored ones keep properties the shots' look depends on. The failure cases edit a private
 * copy of the content and load from its path, while the other tests load the authored content.
 */
using KickArena.Content;
using KickArena.Effects;
using KickArena.Platform.Rendering;
using KickArena.Tests.Content;

namespace KickArena.Tests.Shots;

public sealed class ShotContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so every edit starts from a fresh
    /// copy and Dispose removes it afterwards.
    /// </summary>
    private readonly ContentCopy _copy = new();

    public void Dispose() => _copy.Dispose();

    /// <summary>
    /// An edit with an equals sign sets a field, adding it if it is new, and a trailing minus
    /// removes it.
    /// </summary>
    [Theory]
    [InlineData("projectile=[]", "content/shots.json: projectile: must not be empty")]
    [InlineData("projectile-", "content/shots.json: projectile: is missing")]
    [InlineData("projectile[0].shape=\"Mesh\"", "content/shots.json: projectile[0].shape: must be a primitive shape (Box, Sphere, Cylinder, Capsule, Plane)")]
    [InlineData("projectile[1].size=[0, 1, 1]", "content/shots.json: projectile[1].size: must be an array of 3 numbers, each from 0.001 to 100")]
    [InlineData("projectile[0].colour=\"#FFFFFF\"", "content/shots.json: projectile[0].colour: is not a known field")]
    [InlineData("speed=3", "content/shots.json: speed: is not a known field")]
    public void ABrokenShotFileFailsWithFileFieldAndRule(string change, string message)
    {
        _copy.Edit(ShotContent.ShotsFile, change);

        var e = Assert.Throws<ContentException>(() => ShotContentLoader.Load(_copy.Path));

        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void TheMuzzleFlashThrowsItsSparksAllAroundForItIsPlacedUnturnedWhateverTheAim()
    {
        var flash = EffectContentLoader.Load().Entries.Single(e => e.Type == EffectType.Shoot);

        // Templates without particles pass, as they have no sparks to throw.
        Assert.All(flash.Templates, t => Assert.True(t.Particles is null || t.Particles.Shape == ParticleShape.Sphere, $"{t.Particles?.Shape}"));
    }

    [Fact]
    public void TheAuthoredProjectileIsBrightAndLongAlongItsFlight()
    {
        var content = ShotContentLoader.Load();
        var core = content.Projectile[0];

        Assert.True(core.Unlit);
        // Z is the direction of flight, so the core must be more than twice as long as it is wide.
        Assert.True(core.Size.Z > 2f * core.Size.X);
    }
}
