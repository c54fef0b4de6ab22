/*
 * Populates a scene in one pass: Build makes two humanoids through the shared Humanoid helper,
 * each driven by its own controller, then a particle emitter and a ribbon object. The humanoids
 * and sparks are only configured here and animated by their engine components, while the ribbon
 * starts with an empty mesh that DemoRibbon fills. DemoRibbon computes its indices once in Start
 * and its vertices, colours and UVs in each LateUpdate, so Start has to run first. DemoCaption
 * later looks for the performer by name among the scene roots, so this Build has to come before
 * it.
 */
using System.Numerics;
using KickArena.Platform.Animation;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Rendering;
using KickArena.Platform.Scene;

namespace KickArena.Desktop.Samples;

/// <summary>
/// The animated part of the demo scene: a rigged humanoid running in place, another cycling
/// through every motion, a looping fountain of sparks and a waving ribbon mesh rebuilt every frame.
/// Colours keep clear of the pure red, blue and yellow the window tests look for.
/// </summary>
public static class DemoAnimation
{
    /// <summary>Adds the animated objects to the demo scene being built.</summary>
    public static void Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var runner = Humanoid(engine, "Runner", new Vector3(-1.3f, 0f, 1.2f), RunController(), new HumanoidPalette(
            Color.FromHex("#E8B48A"), Color.FromHex("#2B1D14"), Color.FromHex("#2FA36B"), Color.FromHex("#3B3F4A"), Color.FromHex("#F2F2F2")));
        // The state name must match the one RunController adds. The rig's Animator is taken as
        // present because Humanoid adds one before building the rig.
        runner.Animator!.Play("Run", 0, 0f);

        // The name must equal DemoCaption.PerformerName and the object must stay a root, or the
        // caption is silently left out.
        Humanoid(engine, "Performer", new Vector3(1.3f, 0f, 1.2f), CycleController(), HumanoidPalette.Default);

        var fountain = engine.CreateObject("Sparks");
        fountain.Position = new Vector3(0f, 0.1f, 3.2f);
        fountain.EulerAngles = new Vector3(-90f, 0f, 0f);
        var sparks = fountain.AddComponent<ParticleSystem>();
        sparks.Duration = 1.2f;
        sparks.RateOverTime = 25f;
        // The burst comes on top of the steady rate: 60 at once plus 25 × 1.2 = 30 over a cycle,
        // about 90 sparks.
        sparks.Bursts = [new ParticleBurst(0f, 60)];
        sparks.Angle = 22f;
        sparks.Radius = 0.1f;
        sparks.StartSpeed = new ParticleRange(3.5f, 5.5f);
        sparks.StartLifetime = new ParticleRange(0.8f, 1.4f);
        sparks.StartSize = new ParticleRange(0.18f, 0.34f);
        sparks.StartColor = Color.FromHex("#FFFFFF");
        sparks.StartColorAlternate = Color.FromHex("#FF9A3C");
        sparks.GravityModifier = 0.9f;
        sparks.SimulationSpace = ParticleSimulationSpace.World;
        sparks.SizeOverLifetime = [1f, 0.8f, 0.2f];
        // The last colour has zero alpha, so sparks fade out rather than vanish at the end of
        // their life.
        sparks.ColorOverLifetime = [Color.White, Color.White, new Color(1f, 0.6f, 0.3f, 0f)];

        var ribbon = engine.CreateObject("Ribbon");
        ribbon.Position = new Vector3(2.8f, 0.1f, -3.6f);
        var renderer = ribbon.AddComponent<MeshRenderer>();
        renderer.Primitive = PrimitiveKind.Mesh;
        // Needed for the ribbon's vertex alpha, which falls towards its far end, to show as
        // fading.
        renderer.Transparent = true;
        // DemoRibbon looks for this filter on its own object and draws nothing without a mesh in
        // it.
        ribbon.AddComponent<MeshFilter>().Mesh = new Mesh("Ribbon");
        ribbon.AddComponent<DemoRibbon>();
    }

    private static HumanoidRig Humanoid(Engine engine, string name, Vector3 position, AnimatorController controller, HumanoidPalette palette)
    {
        var model = engine.CreateObject(name);
        model.Position = position;

        // Face the camera, which looks along +z.
        model.Rotation = MathUtil.Yaw(180f);
        model.AddComponent<Animator>().Controller = controller;
        return HumanoidBuilder.Build(model, palette);
    }

    /// <summary>
    /// One state with no transitions, so the runner never leaves it.
    /// </summary>
    private static AnimatorController RunController()
    {
        var c = new AnimatorController("Runner");
        c.BaseLayer.AddState("Run", 0.7f);
        return c;
    }

    /// <summary>Every motion in turn, each played through once (held ones a little longer), cross-fading.</summary>
    private static AnimatorController CycleController()
    {
        var c = new AnimatorController("Performer");
        var layer = c.BaseLayer;
        (HumanoidMotion Motion, float Length, bool Loop, float Exit)[] plan =
        [
            (HumanoidMotion.Idle, 1.5f, true, 1f),
            (HumanoidMotion.Run, 0.7f, true, 3f),
            (HumanoidMotion.FrontKick, 0.8f, false, 1f),
            (HumanoidMotion.RoundKick, 0.9f, false, 1f),
            (HumanoidMotion.Shoot, 0.6f, true, 3f),
            (HumanoidMotion.Push, 1f, false, 1.2f),
            (HumanoidMotion.Fall, 0.9f, false, 1f),
            (HumanoidMotion.Dead, 1.5f, false, 1f),
        ];
        // All states are created before any transition, since each transition needs its target to
        // exist already.
        var states = new AnimatorState[plan.Length];
        for (var i = 0; i < plan.Length; i++)
        {
            states[i] = layer.AddState(plan[i].Motion.ToString(), plan[i].Length, plan[i].Loop);
        }

        for (var i = 0; i < plan.Length; i++)
        {
            // The modulo closes the ring: with eight entries, index 7 (Dead) leads back to 0
            // (Idle). Exit counts in state lengths, so Run leaves after 3 × 0.7 = 2.1 seconds.
            layer.AddTransition(states[i], states[(i + 1) % plan.Length]).AtExitTime(plan[i].Exit).WithDuration(0.15f);
        }

        return c;
    }

    /// <summary>Rebuilds a waving, fading ribbon into its mesh every frame from reused buffers.</summary>
    internal sealed class DemoRibbon : Component
    {
        private const int Rows = 48;

        /// <summary>
        /// Two vertices per row: even indices hold the lower edge, odd ones the upper. Colours and
        /// UVs follow the same layout.
        /// </summary>
        private readonly Vector3[] _vertices = new Vector3[Rows * 2];
        private readonly Color[] _colors = new Color[Rows * 2];
        private readonly Vector2[] _uv = new Vector2[Rows * 2];
        private readonly int[] _triangles = new int[(Rows - 1) * 6];

        protected override void Start()
        {
            // Each pass joins row j to the row before it with two triangles wound the same way; j
            // = 1 gives 0, 1, 2 and 3, 2, 1. Starting at 1 yields 47 quads, or 282 indices.
            for (var j = 1; j < Rows; j++)
            {
                var k = 6 * (j - 1);
                _triangles[k] = (2 * j) - 2;
                _triangles[k + 1] = (2 * j) - 1;
                _triangles[k + 2] = 2 * j;
                _triangles[k + 3] = (2 * j) + 1;
                _triangles[k + 4] = 2 * j;
                _triangles[k + 5] = (2 * j) - 1;
            }
        }

        protected override void LateUpdate()
        {
            var mesh = GetComponent<MeshFilter>()?.Mesh;
            if (mesh is null)
            {
                return;
            }

            var t = Engine.Time.GameTime;
            for (var j = 0; j < Rows; j++)
            {
                // Runs from 0 to exactly 1 at the last row, so Rows must be at least 2.
                var u = (float)j / (Rows - 1);
                var x = u * 3.2f;
                // Subtracting time moves this wave towards growing x, while the z wave adds it and
                // travels the other way.
                var y = 0.9f + (0.5f * MathF.Sin((u * 7f) - (t * 3f)));
                var z = 0.6f * MathF.Sin((u * 4f) + (t * 1.7f));
                // Half the ribbon's height, tapering from 0.45 at the start to 0.15 at the end.
                var width = 0.15f + (0.3f * (1f - u));
                _vertices[2 * j] = new Vector3(x, y - width, z);
                _vertices[(2 * j) + 1] = new Vector3(x, y + width, z);
                var c = Color.Lerp(Color.FromBytes(60, 230, 200), Color.FromBytes(200, 90, 255), u).WithAlpha(1f - (0.85f * u));
                _colors[2 * j] = _colors[(2 * j) + 1] = c;
                _uv[2 * j] = new Vector2(u, 0f);
                _uv[(2 * j) + 1] = new Vector2(u, 1f);
            }

            // The mesh is emptied first, so the unchanging triangles must be set again along with
            // the rest.
            mesh.Clear();
            mesh.SetVertices(_vertices);
            mesh.SetColors(_colors);
            mesh.SetUVs(_uv);
            mesh.SetTriangles(_triangles);
        }
    }
}
