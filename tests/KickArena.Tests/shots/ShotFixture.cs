using System.Numerics;
using KickArena.Characters.Player;
using KickArena.Content;
using KickArena.Core;
using KickArena.Effects;
using KickArena.Platform.Audio;
using KickArena.Platform.Core;
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;
using KickArena.Scenes;
using KickArena.Shots;
using KickArena.Sound;

namespace KickArena.Tests.Shots;

/// <summary>
/// A running scene with a pool, the effects, the shot manager built from the authored content,
/// the authored player, and ways to add a shooter, an NPC-like body and walls. Frames are
/// 0.02 s, one physics step each.
/// </summary>
internal sealed class ShotFixture : IDisposable
{
    public const float Step = 0.02f;

    private static readonly ShotContent s_shots = ShotContentLoader.Load();
    private static readonly EffectContent s_effects = EffectContentLoader.Load();

    public ShotFixture()
    {
        Host = new TestHost(new EngineOptions { Seed = 7 }).Build(engine =>
        {
            Root = engine.CreateObject("Scene");
            Pool = engine.CreateObject("Pool", Root).AddComponent<PoolManager>();
            Effects = engine.CreateObject("Effects", Root).AddComponent<EffectManager>();
            Effects.poolManager = Pool;
            Effects.effectDatabase = EffectTemplates.Build(engine, s_effects);
            Sounds = SoundSetup.Create(engine, new SoundDatabase([Silent(engine, SoundType.Shoot), Silent(engine, SoundType.PlayerHit)]), Pool, Root);
            Manager = ShotSetup.Create(engine, s_shots, Pool, Effects, Sounds, Root);

            var templates = PlayerTemplates.Build(engine, PlayerContentLoader.Load());
            Player = engine.Instantiate(templates.Presenter);
            Player.InstallModel(engine.Instantiate(templates.Model));
            Player.Setup(3);
            Player.SceneObject.Position = new Vector3(0f, 0f, -100f);
        });
        Host.Step(1, Step);
        Player.Resurrect();
    }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public SceneObject Root { get; private set; } = null!;

    public PoolManager Pool { get; private set; } = null!;

    public EffectManager Effects { get; private set; } = null!;

    public ShootManager Manager { get; private set; } = null!;

    public SoundManager Sounds { get; private set; } = null!;

    public PlayerPresenter Player { get; private set; } = null!;

    /// <summary>A character-sized body with a capsule, as a gunman or any other NPC has.</summary>
    public Rigidbody Body(string name, Vector3 position)
    {
        var obj = Engine.CreateObject(name, Root);
        obj.Position = position;
        var body = obj.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeAll;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        return body;
    }

    /// <summary>A static box (no rigid body), as the arena's walls and obstacles are.</summary>
    public void Wall(Vector3 center, Vector3 size)
    {
        var obj = Engine.CreateObject("Wall", Root);
        obj.Position = center;
        obj.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>Puts the player (standing, at rest) at <paramref name="position"/>.</summary>
    public void PlacePlayer(Vector3 position) => Player.SceneObject.Position = position;

    public void Steps(int count = 1) => Host.Step(count, Step);

    /// <summary>The kinds of the sounds playing now, with where each plays, in the order they started.</summary>
    public List<(string Clip, Vector3 Position)> Playing()
    {
        var playing = new List<(string, Vector3)>();
        for (var id = 0; id < 256; id++)
        {
            if (Sounds.SourceOf(id) is { Clip: { } clip } source)
            {
                playing.Add((clip.Name, source.SceneObject.Position));
            }
        }

        return playing;
    }

    private static SoundInfo Silent(Engine engine, SoundType type)
    {
        var entry = new SoundEntryInfo(type, SoundMixerGroup.Sound, 1f, 1f, 1f, false, 1f, 500f, ["clip"]);
        var clip = new AudioClip(type.ToString(), new float[2000], 1, 1000);
        return new SoundInfo(type, SoundTemplates.BuildTemplate(engine, entry), [clip], engine.Random);
    }

    public void Dispose() => Host.Dispose();
}
