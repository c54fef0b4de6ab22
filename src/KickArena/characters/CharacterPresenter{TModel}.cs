using System.Numerics;
using KickArena.Platform.Animation;
using KickArena.Platform.Mathematics;

namespace KickArena.Characters;

/// <summary>A character with a typed model, and the direction operations that turn it to face where it goes.</summary>
public abstract class CharacterPresenter<TModel> : CharacterPresenter
    where TModel : CharacterModel
{
    /// <summary>The installed model, or none.</summary>
    public TModel? Model { get; set; }

    /// <summary>The installed model's animator.</summary>
    public Animator? Animator => Model?.animator;

    /// <summary>
    /// Makes <paramref name="model"/> this character's: a child at the presenter's feet, unscaled,
    /// facing the world's way at this moment, with its animator running.
    /// </summary>
    public void InstallModel(TModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        Model = model;
        var obj = model.SceneObject;
        obj.SetParent(SceneObject, worldPositionStays: false);
        obj.LocalPosition = Vector3.Zero;
        obj.LocalScale = Vector3.One;
        obj.Rotation = Quaternion.Identity;
        if (model.animator is { } animator)
        {
            animator.Enabled = true;
        }
    }

    /// <summary>Takes the model out (it stays a child until the caller hands it back to the pool) with its animator stopped.</summary>
    public void UninstallModel(out TModel? model)
    {
        model = Model;
        if (model?.animator is { } animator)
        {
            animator.Enabled = false;
        }

        Model = null;
    }

    /// <summary>The way the model now faces, in world space; zero without a model.</summary>
    public Vector3 GetCurrentModelDirection() =>
        Model is { } model ? model.SceneObject.TransformDirection(model.direction) : Vector3.Zero;

    /// <summary>
    /// Signed angle about up, degrees, from the model's authored facing (unturned) to
    /// <paramref name="direction"/>: the yaw that makes the character face along it.
    /// </summary>
    public float AngleFromDefaultDirection(Vector3 direction) =>
        MathUtil.SignedAngle(Model?.direction ?? Vector3.Zero, direction, Vector3.UnitY);

    /// <summary>Signed angle about up, degrees, from where the model now faces to <paramref name="direction"/>.</summary>
    public float AngleFromCurrentDirection(Vector3 direction) =>
        MathUtil.SignedAngle(GetCurrentModelDirection(), direction, Vector3.UnitY);
}
