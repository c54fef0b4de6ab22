namespace KickArena.Content;

/// <summary>The kinds of piece a tile map can place; each is built in code from primitives.</summary>
public enum ObstacleKind
{
    /// <summary>A wooden or plastic crate, a cube.</summary>
    Crate,

    /// <summary>An upright barrel.</summary>
    Barrel,

    /// <summary>A park bench, long along x.</summary>
    Bench,

    /// <summary>A low wall segment, long along x.</summary>
    LowWall,

    /// <summary>A square planter with a shrub.</summary>
    Planter,

    /// <summary>A parked car, long along z.</summary>
    Car,

    /// <summary>A short post.</summary>
    Bollard,

    /// <summary>A flat patch of paving on the floor: decoration only, no collider.</summary>
    Paving,
}
