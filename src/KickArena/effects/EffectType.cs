namespace KickArena.Effects;

/// <summary>The kinds of visual effect, each with an entry in the effect catalogue.</summary>
public enum EffectType
{
    /// <summary>Muzzle flash of a shot.</summary>
    Shoot = 1,

    /// <summary>Impact of a kick.</summary>
    Kick = 2,

    /// <summary>Blood burst when a character dies.</summary>
    BloodyExplosion = 201,

    /// <summary>Blood puddle under a bloody footprint.</summary>
    BloodyPuddle = 202,

    /// <summary>Weapon trail.</summary>
    Trail = 301,
}
