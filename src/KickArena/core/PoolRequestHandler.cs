namespace KickArena.Core;

/// <summary>A pool request whose result is the clone itself or one of its components.</summary>
public sealed class PoolRequestHandler<T> : RequestHandler<T, RequestInfo>, IPoolRequestHandler
    where T : class
{
    public PoolRequestHandler(RequestInfo info)
        : base(info)
    {
    }

    /// <summary>
    /// Completes with the clone when the asker wants the object, else with the clone's component
    /// of type T; a clone without that component leaves the handle incomplete.
    /// </summary>
    public void Complete(PoolContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (container.SceneObject is T asObject)
        {
            Complete(asObject);
        }
        else if (container.TryGetEntity<T>(out var entity))
        {
            Complete(entity);
        }
    }
}
