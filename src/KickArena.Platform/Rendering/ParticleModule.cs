using KickArena.Platform.Core;

namespace KickArena.Platform.Rendering;

/// <summary>
/// Simulates every playing or still-alive particle system once per frame, after LateUpdate, on
/// game time: what was placed in LateUpdate (an effect glued to a moving pivot) emits from where
/// it is drawn.
/// </summary>
public sealed class ParticleModule : EngineModule
{
    private readonly RegistrationList<ParticleSystem> _systems = new();
    private RandomService? _seeds;

    public override int Order => 100;

    /// <summary>Systems on active objects, enabled, in no set order: what the renderer draws.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems.Items;

    internal void Register(ParticleSystem system) => _systems.Add(system);

    /// <summary>
    /// A seed for a system that has none of its own. It comes from a stream of the module's own,
    /// started from the engine's seed: drawing it from the game's random service would shift
    /// every later draw of the game (spawn points, clip picks) whenever an effect first plays.
    /// </summary>
    internal int NextSeed()
    {
        _seeds ??= new RandomService(unchecked((Engine.Random.Seed * -1640531535) ^ 0x5EED));
        return _seeds.Range(1, int.MaxValue);
    }

    internal void Unregister(ParticleSystem system) => _systems.Remove(system);

    protected internal override void OnAfterLateUpdate()
    {
        // Simulation calls no game code, so the list cannot change during the walk.
        var dt = Engine.Time.GameDeltaTime;
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].Simulate(dt);
        }
    }
}
