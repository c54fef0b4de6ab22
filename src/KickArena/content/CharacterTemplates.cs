using System.Numerics;
using KickArena.Characters;
using KickArena.Platform.Animation;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Physics;
using KickArena.Platform.Rendering;

namespace KickArena.Content;

/// <summary>
/// What the player's and the NPCs' templates have in common: a presenter on a rigid body, and a
/// model that is a humanoid of primitives standing in its capsule, with its animator.
/// </summary>
internal static class CharacterTemplates
{
    /// <summary>The radius of a character's render group, in capsule heights.</summary>
    public const float GroupRadiusPerHeight = 1.5f;

    /// <summary>A template object holding a body of <paramref name="mass"/> and the presenter that moves it, sliding along obstacles within <paramref name="slideSkin"/>.</summary>
    public static TPresenter CreatePresenter<TPresenter>(Engine engine, string name, int layer, float mass, RigidbodyConstraints constraints, float slideSkin)
        where TPresenter : CharacterPresenter, new()
    {
        var presenterObject = engine.CreateTemplate(name);
        presenterObject.Layer = layer;
        var body = presenterObject.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Constraints = constraints;
        var presenter = presenterObject.AddComponent<TPresenter>();
        presenter.characterRigidbody = body;
        presenter.slideSkin = slideSkin;
        presenter.slideLayerMask = 1 << GameLayers.Obstacle;
        return presenter;
    }

    /// <summary>
    /// A template object holding a capsule of <paramref name="radius"/> and <paramref name="height"/>
    /// standing on its origin, an animator on <paramref name="controller"/>, the humanoid in
    /// <paramref name="palette"/> and the model that names them, facing +z.
    /// </summary>
    public static TModel CreateModel<TModel>(Engine engine, string name, int layer, float radius, float height, AnimatorController controller, HumanoidPalette palette, out HumanoidRig rig)
        where TModel : CharacterModel, new()
    {
        var modelObject = engine.CreateTemplate(name);
        modelObject.Layer = layer;
        var capsule = modelObject.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Center = new Vector3(0f, height * 0.5f, 0f);
        var animator = modelObject.AddComponent<Animator>();
        animator.Controller = controller;
        rig = HumanoidBuilder.Build(modelObject, palette);
        var model = modelObject.AddComponent<TModel>();
        model.direction = Vector3.UnitZ;
        model.mainCollider = capsule;
        model.animator = animator;
        return model;
    }

    /// <summary>
    /// Gathers every part of a finished model (what was added after <see cref="CreateModel"/>
    /// too) into one render group around the middle of its capsule: a whole character out of view
    /// is passed over at once. The parts stay within reach, standing, kicked or lying. The figure
    /// is drawn with an <paramref name="outline"/> of that colour (none with an alpha of 0).
    /// </summary>
    public static void GroupParts(CharacterModel model, float height, Color outline)
    {
        ArgumentNullException.ThrowIfNull(model);
        var group = model.SceneObject.AddComponent<RenderGroup>();
        group.Center = new Vector3(0f, height * 0.5f, 0f);
        group.Radius = height * GroupRadiusPerHeight;
        group.Outline = outline;
        group.Adopt();
    }
}
