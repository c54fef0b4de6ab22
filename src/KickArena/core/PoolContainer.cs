using System.Diagnostics.CodeAnalysis;
using KickArena.Platform.Scene;

namespace KickArena.Core;

/// <summary>One clone with its component lookup cache and its resettable parts.</summary>
public sealed class PoolContainer
{
    /// <summary>The clone itself.</summary>
    private readonly SceneObject sceneObject;

    /// <summary>Component found on the clone per looked-up type (none when it has none); filled on first use.</summary>
    private readonly Dictionary<Type, object?> entityDictionary = new();

    /// <summary>The clone's and its descendants' resettable components, gathered once.</summary>
    private readonly IResettable[] resettables;

    public PoolContainer(SceneObject sceneObject)
    {
        this.sceneObject = sceneObject ?? throw new ArgumentNullException(nameof(sceneObject));

        // The clone is inactive when its container is made, so inactive parts must be searched too.
        var found = new List<IResettable>();
        sceneObject.GetComponentsInChildren(found, includeInactive: true);
        resettables = found.ToArray();
    }

    /// <summary>The clone itself.</summary>
    public SceneObject SceneObject => sceneObject;

    /// <summary>The resettable components, in the order they were gathered.</summary>
    public IReadOnlyList<IResettable> Resettables => resettables;

    /// <summary>The clone's component of type T, asked of the clone once per type and cached.</summary>
    public bool TryGetEntity<T>([NotNullWhen(true)] out T? entity)
        where T : class
    {
        if (entityDictionary.TryGetValue(typeof(T), out var cached) && cached is not Component { IsDestroyed: true })
        {
            entity = (T?)cached;
            return entity is not null;
        }

        // A cached component destroyed since is looked up again rather than handed out dead.
        entity = sceneObject.GetComponent<T>();
        entityDictionary[typeof(T)] = entity;
        return entity is not null;
    }

    /// <summary>Calls every gathered resettable, in order.</summary>
    internal void ResetAll()
    {
        for (var i = 0; i < resettables.Length; i++)
        {
            resettables[i].ResetSettings();
        }
    }
}
