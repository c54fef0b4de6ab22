using System.Numerics;
using KickArena.Characters.Npc;
using KickArena.Platform.Animation;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Rendering;
using KickArena.Platform.Scene;

namespace KickArena.Content;

/// <summary>
/// The NPC templates (inactive, outside any scene): one presenter with its body that every NPC
/// shares, and per kind a model, a humanoid of primitives in the kind's colours with its capsule,
/// animator and rig, a hat where the kind wears one and a gun in the right hand of the armed;
/// and the catalogue that ties each kind's tuning to its model.
/// </summary>
public sealed class NpcTemplates
{
    private NpcTemplates(NpcPresenter presenter, NpcDatabase database)
    {
        Presenter = presenter;
        Database = database;
    }

    /// <summary>The presenter template.</summary>
    public NpcPresenter Presenter { get; }

    /// <summary>The catalogue, each record carrying its kind's model template.</summary>
    public NpcDatabase Database { get; }

    public static NpcTemplates Build(Engine engine, NpcContent content)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);

        var presenter = CharacterTemplates.CreatePresenter<NpcPresenter>(engine, "Npc", GameLayers.Npc, content.Mass, NpcPresenter.WalkingConstraints, content.SlideSkin);

        var infos = new List<NpcInfo>();
        foreach (var kind in content.Kinds)
        {
            var model = BuildModel(engine, kind);
            infos.Add(new NpcInfo(
                kind.Type,
                model,
                kind.Speed,
                kind.AngularSpeed,
                kind.AttackHalfAngle,
                kind.AttackDistance,
                kind.AttackDelay,
                kind.ProjectileSpeed,
                kind.AttackCooldown,
                kind.DetectionAreaRadius,
                kind.PatrolDistance,
                kind.FallDuration));
        }

        return new NpcTemplates(presenter, new NpcDatabase(infos));
    }

    /// <summary>
    /// The NPC states: idle and run by "Move", the aiming stance while "Shoot", on "Push" the
    /// tumbling flight ("Flying" is set with it), and on "Fall" the way down that ends lying dead:
    /// the landing out of a flight, or, for one struck where it stands, a knock-down that tumbles
    /// the same way, so that a chain of bodies reads as one.
    /// </summary>
    public static AnimatorController CreateAnimatorController()
    {
        var c = new AnimatorController("Npc");
        c.AddBool("Move");
        c.AddBool("Shoot");
        c.AddBool("Flying");
        c.AddTrigger("Push");
        c.AddTrigger("Fall");
        var l = c.BaseLayer;
        var idle = l.AddState("Idle", 1.6f);
        var run = l.AddState("Run", 0.6f);
        var shoot = l.AddState("Shoot", 0.5f);
        var tumble = l.AddState("Tumble", TumbleTurnTime);
        var land = l.AddState("Land", 0.45f, loop: false);
        var knockDown = l.AddState("KnockDown", 0.75f, loop: false);
        var dead = l.AddState("Dead", 1f, loop: false);
        l.AddAnyStateTransition(land).WhenTrigger("Fall").WhenBool("Flying", true).WithDuration(0.08f);
        l.AddAnyStateTransition(knockDown).WhenTrigger("Fall").WhenBool("Flying", false).WithDuration(0.06f);
        l.AddAnyStateTransition(tumble).WhenTrigger("Push").WithDuration(0.1f);
        l.AddTransition(land, dead).AtExitTime(1f);
        l.AddTransition(knockDown, dead).AtExitTime(1f);
        l.AddTransition(idle, shoot).WhenBool("Shoot", true).WithDuration(0.1f);
        l.AddTransition(run, shoot).WhenBool("Shoot", true).WithDuration(0.1f);
        l.AddTransition(shoot, idle).WhenBool("Shoot", false).WithDuration(0.15f);
        l.AddTransition(idle, run).WhenBool("Move", true).WithDuration(0.1f);
        l.AddTransition(run, idle).WhenBool("Move", false).WithDuration(0.15f);
        return c;
    }

    /// <summary>Seconds a thrown body takes for one flat turn.</summary>
    public const float TumbleTurnTime = 0.42f;

    private static NpcModel BuildModel(Engine engine, NpcKindInfo kind)
    {
        var model = CharacterTemplates.CreateModel<NpcModel>(engine, kind.Type + "Model", GameLayers.Npc, kind.Radius, kind.Height, CreateAnimatorController(), kind.Palette, out var rig);

        if (kind.Hat is { } hat && rig.Head is { } head)
        {
            Part(head, "HatBrim", PrimitiveKind.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.46f, 0.03f, 0.46f), hat);
            Part(head, "HatCrown", PrimitiveKind.Cylinder, new Vector3(0f, 0.38f, 0f), new Vector3(0.28f, 0.16f, 0.28f), hat);
        }

        if (kind.Gun is { } gunColour && rig.ArmRight is { } arm)
        {
            // Held in the right hand (0.62 down the arm from the shoulder), the barrel along the
            // arm: it hangs by the leg, and points ahead when the aiming stance raises the arm.
            var gun = Part(arm, "Gun", PrimitiveKind.Box, new Vector3(0f, -0.78f, 0.03f), new Vector3(0.08f, 0.32f, 0.12f), gunColour);
            Part(arm, "Grip", PrimitiveKind.Box, new Vector3(0f, -0.64f, -0.06f), new Vector3(0.07f, 0.12f, 0.1f), gunColour);
            var muzzle = Spot(arm, "Muzzle", new Vector3(0f, -0.96f, 0.03f));
            var weapon = gun.AddComponent<NpcWeapon>();
            weapon.shootContainer = muzzle;
            model.npcWeapon = weapon;
            model.shootSource = muzzle;
        }

        CharacterTemplates.GroupParts(model, kind.Height, kind.Outline);
        return model;
    }

    private static SceneObject Part(SceneObject parent, string name, PrimitiveKind kind, Vector3 localPosition, Vector3 scale, Color color)
    {
        var part = Spot(parent, name, localPosition);
        part.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Primitive = kind;
        renderer.Color = color;
        return part;
    }

    private static SceneObject Spot(SceneObject parent, string name, Vector3 localPosition)
    {
        var part = parent.Engine.CreateTemplate(name, parent);
        part.LocalPosition = localPosition;
        return part;
    }
}
