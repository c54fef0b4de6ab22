using System.Text.Json;
using KickArena.Bot;
using KickArena.Content;
using KickArena.Game;
using KickArena.Scenes;
using KickArena.Tests.Scenes;

namespace KickArena.Tests.Game;

/// <summary>The hit-stop, the last kill's slow motion and the win screen's wait, seen through the trace of the bot's play.</summary>
public sealed class FeelTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void ALevelOfTheBotTracesEachKickWithItsHoldDeathAndLandingThenTheVictoryAndItsScreen()
    {
        var trace = Play(GameSceneRig.Content, level: 0, seed: 3, frames: 420);
        var seconds = GameSceneRig.Content.Feel.HitStopSeconds;

        var kicks = trace.FindAll(e => e.Name == "kick");
        Assert.Equal(2, kicks.Count);
        foreach (var kick in kicks)
        {
            // In the kick's frame: the hold begins and the NPC dies of the kick, in that order.
            var at = trace.IndexOf(kick);
            Assert.Equal(("hitstop", "start"), (trace[at + 1].Name, trace[at + 1].Text("phase")));
            Assert.Equal(("npc_down", "kick", kick.Frame), (trace[at + 2].Name, trace[at + 2].Text("cause"), trace[at + 2].Frame));
            Assert.Equal(kick.Number("npc"), trace[at + 2].Number("npc"));

            // The hold ends after its real length, rounded up to a whole frame; game time did not move.
            var end = trace.Find(e => e.Name == "hitstop" && e.Text("phase") == "end" && e.Frame > kick.Frame)!;
            Assert.InRange(end.Real - kick.Real, seconds, seconds + Frame + 1e-4);
            Assert.InRange(end.Game - kick.Game, 0.0, Frame);

            // The body lands, later, once.
            Assert.Single(trace, e => e.Name == "npc_landed" && e.Number("npc") == kick.Number("npc") && e.Frame > kick.Frame && e.Frame < NextKickFrame(trace, kick));
        }

        // The last kill is the victory at once, in the same frame; its screen comes once the body is down.
        var last = kicks[^1];
        var victory = trace.Find(e => e.Name == "state" && e.Text("state") == "VictoryLevel")!;
        Assert.Equal(last.Frame, victory.Frame);
        var landed = trace.Find(e => e.Name == "npc_landed" && e.Frame > last.Frame)!;
        var screen = trace.Find(e => e.Name == "panel" && e.Text("panel") == "Win")!;
        Assert.InRange(screen.Frame, landed.Frame, landed.Frame + 1);
        Assert.True(screen.Real - victory.Real <= GameSceneRig.Content.Feel.WinScreenWaitSeconds + Frame + 1e-4, "the win screen waited past its bound");
        Assert.Contains(trace, e => e.Name == "slowmo" && e.Text("phase") == "start" && e.Frame == victory.Frame);
    }

    [Fact]
    public void WithHitStopsThePlayGoesOnExactlyAsWithoutOnlyLaterInRealTimeByTheHolds()
    {
        // Gunmen, and a player with one hit point left: kicks, flights, shots on their cooldown,
        // a death, the defeat after its delay, retries, victories. Without hit-stops and with
        // them, every event comes at the same game time with the same fields; in real time each
        // is later by the holds before it and by nothing more. (The win screen's wait, which is
        // counted in real time and so includes the holds, is left out: the screen comes at once.)
        var feel = GameSceneRig.Content.Feel with { WinScreenWaitSeconds = 0f };
        var plain = Play(WithFeel(GameSceneRig.Content, feel with { HitStopSeconds = 0f }), level: 11, seed: 5, frames: 2400, hp: 1);
        var stopped = Play(WithFeel(GameSceneRig.Content, feel), level: 11, seed: 5, frames: 2400 + 300, hp: 1);

        var plainEvents = plain.FindAll(e => e.Name != "hitstop");
        var stoppedEvents = stopped.FindAll(e => e.Name != "hitstop");
        foreach (var name in new[] { "kick", "npc_landed", "player_hit", "npc_down" })
        {
            Assert.Contains(plainEvents, e => e.Name == name);
        }

        Assert.Contains(plainEvents, e => e.Name == "state" && e.Text("state") == "DefeatLevel");
        var held = 0.0;
        var holds = stopped.FindAll(e => e.Name == "hitstop");
        for (var i = 0; i < plainEvents.Count; i++)
        {
            var a = plainEvents[i];
            var b = stoppedEvents[i];
            Assert.Equal(a.Body, b.Body);
            Assert.Equal(a.Game, b.Game, 4);
            held = HeldBefore(holds, b);
            Assert.Equal(a.Real + held, b.Real, 3);
        }

        Assert.True(held > 0.1, $"only {held:0.000} s held: the stretch holds too few kicks to mean anything");
    }

    [Theory]
    [InlineData(0.35f, 0.3f, true)]
    [InlineData(1f, 1f, false)]
    public void TheWinScreenWaitsForTheLastBodyToLandOrForItsWaitWhicheverComesFirst(float slowMotion, float wait, bool waitComesFirst)
    {
        // The last body flies for 0.6 s of game time, longer in slow motion.
        var authored = GameSceneRig.Content;
        var slow = WithFeel(authored, authored.Feel with { SlowMotionScale = slowMotion, WinScreenWaitSeconds = wait });
        var trace = Play(slow, level: 0, seed: 3, frames: 500);

        var victory = trace.Find(e => e.Name == "state" && e.Text("state") == "VictoryLevel")!;
        var screen = trace.Find(e => e.Name == "panel" && e.Text("panel") == "Win")!;
        var landed = trace.Find(e => e.Name == "npc_landed" && e.Frame >= victory.Frame);
        if (waitComesFirst)
        {
            // (A body still in the air when the next level is built goes with the level.)
            Assert.InRange(screen.Real - victory.Real, wait, wait + Frame + 1e-4);
            Assert.True(landed is null || landed.Frame > screen.Frame, "the body landed before the screen came: the wait was not put to the test");
        }
        else
        {
            Assert.NotNull(landed);
            Assert.InRange(screen.Frame, landed.Frame, landed.Frame + 1);
            Assert.True(screen.Real - victory.Real < wait, "the body took the whole wait to land: the landing was not put to the test");
        }

        // The slow motion lasted its real length and no more, the time scale left as it was.
        var start = trace.Find(e => e.Name == "slowmo" && e.Text("phase") == "start")!;
        var end = trace.Find(e => e.Name == "slowmo" && e.Text("phase") == "end")!;
        Assert.InRange(end.Real - start.Real, authored.Feel.SlowMotionSeconds, authored.Feel.SlowMotionSeconds + authored.Feel.HitStopSeconds + (2 * Frame));
    }

    private static double HeldBefore(List<TraceLine> holds, TraceLine line)
    {
        var total = 0.0;
        for (var i = 0; i + 1 < holds.Count; i += 2)
        {
            if (holds[i + 1].Frame < line.Frame)
            {
                total += holds[i + 1].Real - holds[i].Real;
            }
        }

        return total;
    }

    private static int NextKickFrame(List<TraceLine> trace, TraceLine kick) =>
        trace.Find(e => e.Name == "kick" && e.Frame > kick.Frame)?.Frame ?? int.MaxValue;

    private static GameContent WithFeel(GameContent content, FeelConfig feel) => new()
    {
        Arena = content.Arena,
        Player = content.Player,
        Camera = content.Camera,
        Effects = content.Effects,
        Shots = content.Shots,
        Pointer = content.Pointer,
        Npcs = content.Npcs,
        Footprints = content.Footprints,
        Ads = content.Ads,
        Sounds = content.Sounds,
        Feel = feel,
    };

    /// <summary>The bot plays <paramref name="level"/> from its start for the frames given; the trace of it.</summary>
    private static List<TraceLine> Play(GameContent content, int level, int seed, int frames, int hp = 0)
    {
        var output = new StringWriter();
        using (var rig = new GameSceneRig(new GameSceneOptions { Level = level, Autoplay = true }, seed, h =>
        {
            h.Engine.AddModule(new BotScreenPresser());
            h.Engine.Trace.Open(output);
        }, content))
        {
            for (var frame = 0; frame < frames; frame++)
            {
                if (hp > 0 && rig.Scene.Player.CurrentPlayer is { IsAlive: true, CurrentHp: > 1 } player)
                {
                    // Each life starts one hit from its end.
                    player.CurrentHp = hp;
                }

                rig.Host.Step(1, Frame);
            }
        }

        var lines = new List<TraceLine>();
        foreach (var text in output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            lines.Add(new TraceLine(JsonDocument.Parse(text).RootElement));
        }

        return lines;
    }

    /// <summary>One line of the trace.</summary>
    private sealed class TraceLine(JsonElement root)
    {
        public string Name { get; } = root.GetProperty("event").GetString()!;

        public int Frame { get; } = root.GetProperty("frame").GetInt32();

        public double Real { get; } = root.GetProperty("real").GetDouble();

        public double Game { get; } = root.GetProperty("game").GetDouble();

        /// <summary>The event and its fields, without the stamps.</summary>
        public string Body { get; } = Strip(root);

        public string? Text(string field) => root.TryGetProperty(field, out var v) ? v.GetString() : null;

        public double Number(string field) => root.GetProperty(field).GetDouble();

        private static string Strip(JsonElement root)
        {
            var parts = new List<string>();
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name is not ("frame" or "real" or "game"))
                {
                    parts.Add($"{p.Name}={p.Value.GetRawText()}");
                }
            }

            return string.Join(' ', parts);
        }
    }
}
