/*
 * Checks which sound an NPC's kick or death plays, and where in the world it is heard. Each test
 * gives the NPC fixture's manager a sound manager over a tiny catalogue of silent clips, sets off
 * the event on a spawned NPC and then looks playbacks up by id. Ids count up from 1 in the order
 * the sounds start, so the blow is 1 and a landing after it is 2.
 */
using System.Numerics;
using KickArena.Characters;
using KickArena.Content;
using KickArena.Platform.Audio;
using KickArena.Scenes;
using KickArena.Sound;
using KickArena.Tests.Characters.Npc;

namespace KickArena.Tests.Sound;

public sealed class KickSoundTests
{
    [Fact]
    public void AKickSoundsWhereTheNpcIsStruckAndItsLandingWhereItComesDown()
    {
        using var f = new NpcFixture();
        var engine = f.Engine;
        var database = new SoundDatabase([Clip(engine, SoundType.Kill), Clip(engine, SoundType.BodyFall)]);
        var sounds = SoundSetup.Create(engine, database, f.Pool, f.Root);
        f.Manager.soundManager = sounds;
        var npc = f.Spawn(f.Info(NpcType.Civil, fall: 0.2f), new Vector3(10f, 0f, 10f));

        npc.BeginKick(new Vector3(10f, 0f, 0f));

        Assert.Equal("Kill", sounds.SourceOf(1)!.Clip!.Name);
        Assert.Equal(new Vector3(10f, 0f, 10f), sounds.SourceOf(1)!.SceneObject.Position);
        // The blow sounds inside BeginKick, before any frame has run; the fall gets its id only
        // once the body comes down during the steps below.
        Assert.False(sounds.IsPlaying(2));

        f.Host.StepUntil(() => sounds.IsPlaying(2), 200, NpcFixture.Step);
        Assert.Equal("BodyFall", sounds.SourceOf(2)!.Clip!.Name);
        var landed = sounds.SourceOf(2)!.SceneObject.Position;
        // The NPC starts at x = 10 and is kicked along x, so a sound past 10.5 cannot have been
        // placed at the spot of the blow.
        Assert.True(landed.X > 10.5f, $"the landing sounds at {landed}, where the kick began");
        Assert.Equal(npc.SceneObject.Position, landed);
    }

    [Fact]
    public void AnNpcKilledWhereItStandsByAFlyingBodySoundsTheBlowThere()
    {
        using var f = new NpcFixture();
        var engine = f.Engine;
        var sounds = SoundSetup.Create(engine, new SoundDatabase([Clip(engine, SoundType.BodyHit)]), f.Pool, f.Root);
        f.Manager.soundManager = sounds;
        var npc = f.Spawn(f.Info(NpcType.Civil), new Vector3(12f, 0f, 8f));

        npc.Dead();

        Assert.Equal("BodyHit", sounds.SourceOf(1)!.Clip!.Name);
        Assert.Equal(new Vector3(12f, 0f, 8f), sounds.SourceOf(1)!.SceneObject.Position);
    }

    private static SoundInfo Clip(Platform.Core.Engine engine, SoundType type)
    {
        var entry = new SoundEntryInfo(type, SoundMixerGroup.Sound, 1f, 1f, 0.4f, false, 1f, 500f, ["clip"]);
        // 5000 samples at 10000 Hz make half a second of silence. The clip is named after its
        // type, which is how the tests tell the sounds apart.
        var clip = new AudioClip(type.ToString(), new float[5000], 1, 10000);
        return new SoundInfo(type, SoundTemplates.BuildTemplate(engine, entry), [clip], engine.Random);
    }
}
