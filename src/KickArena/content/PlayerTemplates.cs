using System.Numerics;
using KickArena.Characters.Player;
using KickArena.Effects;
using KickArena.Platform.Animation;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Physics;
using KickArena.Platform.Rendering;
using KickArena.Platform.Scene;

namespace KickArena.Content;

/// <summary>
/// The player's two templates (inactive, outside any scene): the presenter with its body, and
/// the model, a humanoid of primitives with its capsule, animator and rig, which flinches and
/// flashes when hit.
/// </summary>
public sealed class PlayerTemplates
{
    /// <summary>Seconds a kick's swoosh takes to fade.</summary>
    public const float KickTrailLifeTime = 0.3f;

    private PlayerTemplates(PlayerPresenter presenter, PlayerModel model)
    {
        Presenter = presenter;
        Model = model;
    }

    /// <summary>The presenter template.</summary>
    public PlayerPresenter Presenter { get; }

    /// <summary>The model template.</summary>
    public PlayerModel Model { get; }

    public static PlayerTemplates Build(Engine engine, PlayerContent content)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);

        // The movement controller turns the body itself; contacts must not spin it.
        var presenter = CharacterTemplates.CreatePresenter<PlayerPresenter>(engine, "Player", GameLayers.Player, content.Mass, RigidbodyConstraints.FreezeRotationY, content.SlideSkin);
        var model = CharacterTemplates.CreateModel<PlayerModel>(engine, "PlayerModel", GameLayers.Player, content.Radius, content.Height, CreateAnimatorController(), content.Palette, out var rig);
        model.kickTrail = CreateKickTrail(engine, model.SceneObject, rig, content.Palette);
        var reaction = model.SceneObject.AddComponent<PlayerHitReaction>();
        reaction.rig = rig;
        reaction.flinchTime = content.Hit.FlinchTime;
        reaction.flashTime = content.Hit.FlashTime;
        reaction.flashBlinks = content.Hit.FlashBlinks;
        reaction.flashColor = content.Hit.FlashColor;
        CharacterTemplates.GroupParts(model, content.Height, content.Outline);
        return new PlayerTemplates(presenter, model);
    }

    /// <summary>
    /// The swoosh of each kick on the foot that swings it: the right foot's for the front kick
    /// (attack 0), the left foot's for the round kick (attack 1). Each ribbon spans the lower leg,
    /// from above the ankle to the toe, white fading into the shirt's colour.
    /// </summary>
    private static PlayerKickTrail CreateKickTrail(Engine engine, SceneObject modelObject, HumanoidRig rig, HumanoidPalette palette)
    {
        var trails = modelObject.AddComponent<PlayerKickTrail>();
        trails.trails =
        [
            CreateFootTrail(engine, rig.LegRight ?? modelObject, palette),
            CreateFootTrail(engine, rig.LegLeft ?? modelObject, palette),
        ];
        return trails;
    }

    private static TrailComponent CreateFootTrail(Engine engine, SceneObject leg, HumanoidPalette palette)
    {
        var carrier = engine.CreateTemplate("KickTrail", leg);
        carrier.LocalPosition = new Vector3(0f, -0.9f, 0.05f);
        carrier.AddComponent<MeshFilter>();
        var renderer = carrier.AddComponent<MeshRenderer>();
        renderer.Primitive = PrimitiveKind.Mesh;
        renderer.Unlit = true;
        renderer.Transparent = true;
        var basis = engine.CreateTemplate("TrailBase", carrier);
        basis.LocalPosition = new Vector3(0f, 0.4f, -0.05f);
        var tip = engine.CreateTemplate("TrailTip", carrier);
        tip.LocalPosition = new Vector3(0f, 0f, 0.15f);
        var trail = carrier.AddComponent<TrailComponent>();
        trail.basis = basis;
        trail.tip = tip;
        trail.lifeTime = KickTrailLifeTime;
        trail.minVertexDistance = 0.03f;
        trail.colors = [new Color(1f, 1f, 1f, 0.85f), palette.Shirt with { A = 0.5f }, palette.Shirt with { A = 0f }];
        trail.Enabled = false;
        return trail;
    }

    /// <summary>
    /// The player's states: idle and run by "Move", a kick chosen by "AttackId" on "Attack", the
    /// dead pose while "Dead", and back to idle or run on "Reset".
    /// </summary>
    public static AnimatorController CreateAnimatorController()
    {
        var c = new AnimatorController("Player");
        c.AddBool("Move");
        c.AddTrigger("Reset");
        c.AddTrigger("Attack");
        c.AddInt("AttackId");
        c.AddBool("Dead");
        var l = c.BaseLayer;
        var idle = l.AddState("Idle", 1.6f);
        var run = l.AddState("Run", 0.6f);
        var front = l.AddState("FrontKick", 0.5f, loop: false);
        var round = l.AddState("RoundKick", 0.55f, loop: false);
        var dead = l.AddState("Dead", 1f, loop: false);
        l.AddAnyStateTransition(dead).WhenBool("Dead", true).WithDuration(0.1f);

        // Reset may come while idle or running already: letting it restart the state it names
        // uses the trigger up, so that it cannot cut the next kick short.
        l.AddAnyStateTransition(run).WhenTrigger("Reset").WhenBool("Move", true).WithDuration(0.1f).AllowTransitionToSelf();
        l.AddAnyStateTransition(idle).WhenTrigger("Reset").WhenBool("Move", false).WithDuration(0.15f).AllowTransitionToSelf();
        l.AddAnyStateTransition(front).WhenTrigger("Attack").WhenInt("AttackId", 0).WithDuration(0.05f).AllowTransitionToSelf();
        l.AddAnyStateTransition(round).WhenTrigger("Attack").WhenInt("AttackId", 1).WithDuration(0.05f).AllowTransitionToSelf();
        l.AddTransition(idle, run).WhenBool("Move", true).WithDuration(0.1f);
        l.AddTransition(run, idle).WhenBool("Move", false).WithDuration(0.15f);
        return c;
    }
}
