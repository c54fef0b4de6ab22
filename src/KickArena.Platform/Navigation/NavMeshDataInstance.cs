namespace KickArena.Platform.Navigation;

/// <summary>
/// The handle of navigation mesh data made active by <see cref="NavigationSystem.AddNavMeshData(NavMeshData)"/>.
/// The default handle is empty: it is never valid, and removing it does nothing.
/// </summary>
public readonly struct NavMeshDataInstance : IEquatable<NavMeshDataInstance>
{
    internal NavMeshDataInstance(NavigationSystem system, int id)
    {
        System = system;
        Id = id;
    }

    internal NavigationSystem? System { get; }

    internal int Id { get; }

    /// <summary>True while the data is active under this handle.</summary>
    public bool Valid => System is not null && System.IsActive(Id);

    /// <summary>
    /// The object that answers for the instance (the builder that added it), or none. An
    /// instance whose owner is kept across scene loads survives them; all others are removed
    /// with the scene. An instance owned by a component or object is removed when that is
    /// destroyed. Setting it on an invalid handle does nothing.
    /// </summary>
    public object? Owner
    {
        get => System?.GetOwner(Id);
        set => System?.SetOwner(Id, value);
    }

    /// <summary>Takes the data out of the navigation system (same as <see cref="NavigationSystem.RemoveNavMeshData"/>).</summary>
    public void Remove() => System?.RemoveNavMeshData(this);

    public bool Equals(NavMeshDataInstance other) => ReferenceEquals(System, other.System) && Id == other.Id;

    public override bool Equals(object? obj) => obj is NavMeshDataInstance other && Equals(other);

    public override int GetHashCode() => Id;

    public static bool operator ==(NavMeshDataInstance left, NavMeshDataInstance right) => left.Equals(right);

    public static bool operator !=(NavMeshDataInstance left, NavMeshDataInstance right) => !left.Equals(right);
}
