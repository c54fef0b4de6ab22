using System.Numerics;
using KickArena.Platform.Animation;
using KickArena.Platform.Core;
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;

namespace KickArena.Characters;

/// <summary>
/// The visible part of a character: mesh, animator and main collider, installed as a child of a
/// presenter. Pooled apart from the presenter, so any model fits any presenter of its kind.
/// </summary>
public class CharacterModel : Component
{
    /// <summary>The way the mesh faces when unrotated, in the model's own space.</summary>
    [Authored]
    public Vector3 direction = Vector3.UnitZ;

    /// <summary>The model's main collider; its size sets the reach box.</summary>
    [Authored]
    public Collider? mainCollider;

    /// <summary>The model's animator.</summary>
    [Authored]
    public Animator? animator;

    public Vector3 Direction => direction;

    public Collider? MainCollider => mainCollider;

    public Animator? Animator => animator;
}
