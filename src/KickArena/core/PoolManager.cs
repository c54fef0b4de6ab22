using System.Globalization;
using System.Numerics;
using KickArena.Platform.Scene;

namespace KickArena.Core;

/// <summary>
/// The game's one recycling service: hands out clones of template objects and takes them back,
/// copying only when no idle clone of the prototype is free. Clones of one prototype share a
/// collection whose idle clones wait, inactive, under a holder object below the pool's own.
/// </summary>
/// <remarks>
/// The request path queues asks that cannot be served at once. The pool serves one queued
/// request and tops up one emptied collection per frame, in its late callback: the askers poll
/// in their frame callbacks, so a request made during this frame's Update is ready for the next
/// frame's Update, which is as early as its asker could read it anyway, and a copy (the costly
/// unit of work) never happens more than once per step and frame however many asks pile up.
/// </remarks>
public sealed class PoolManager : Component
{
    /// <summary>Collection number of every prototype ever seen and every clone ever made (by identity).</summary>
    private readonly Dictionary<SceneObject, int> identifiers = new(ReferenceEqualityComparer.Instance);

    /// <summary>Collection by number.</summary>
    private readonly Dictionary<int, PoolCollection> clones = new();

    /// <summary>
    /// The prototype of each collection by number: new copies are made from it, never from a clone
    /// in play, which carries what its user did to it (a character's installed model, say).
    /// </summary>
    private readonly Dictionary<int, SceneObject> prototypes = new();

    /// <summary>Requests withdrawn while still queued.</summary>
    private readonly HashSet<IPoolRequestHandler> prematurelyClosedRequests = new(ReferenceEqualityComparer.Instance);

    /// <summary>Requests waiting for a clone, oldest first.</summary>
    private readonly Queue<IPoolRequestHandler> requestQueues = new();

    /// <summary>Collections whose idle list ran empty, waiting to be topped up, oldest first.</summary>
    private readonly Queue<PoolCollection> endedCollections = new();

    /// <summary>The last collection number given out; -1 before the first.</summary>
    private int idCounter = -1;

    /// <summary>Collections waiting for a top-up (for tests and diagnostics).</summary>
    internal int EndedCollectionCount => endedCollections.Count;

    /// <summary>Requests waiting in the queue, withdrawn ones included (for tests and diagnostics).</summary>
    internal int QueuedRequestCount => requestQueues.Count;

    /// <summary>Takes a clone and activates it where it stands, at the scene root.</summary>
    public SceneObject GetFromPool(SceneObject prototype)
    {
        var clone = Take(prototype).SceneObject;
        clone.SetActive(true);
        return clone;
    }

    /// <summary>Takes a clone, parents it, places it in the world and activates it.</summary>
    public SceneObject GetFromPool(SceneObject prototype, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        var clone = Take(prototype).SceneObject;
        Place(clone, position, rotation, parent);
        clone.SetActive(true);
        return clone;
    }

    /// <summary>Takes a clone of the object carrying <paramref name="prototype"/> at the origin, at the scene root.</summary>
    public T GetFromPool<T>(T prototype)
        where T : Component =>
        GetFromPool(prototype, Vector3.Zero, Quaternion.Identity, null);

    /// <summary>Takes a clone of the object carrying <paramref name="prototype"/> and returns the clone's matching component.</summary>
    public T GetFromPool<T>(T prototype, Vector3 position, Quaternion rotation, SceneObject? parent)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(prototype);
        var container = Take(prototype.SceneObject);
        if (!container.TryGetEntity<T>(out var component))
        {
            // Only a prototype changed after its collection was made can get here; keep the clone.
            ReturnToPool(container.SceneObject);
            throw new InvalidOperationException(
                $"The pooled copy of '{prototype.SceneObject.Name}' has no {typeof(T).Name} component.");
        }

        Place(component.SceneObject, position, rotation, parent);
        container.SceneObject.SetActive(true);
        return component;
    }

    /// <summary>
    /// Makes idle clones of <paramref name="prototype"/> until at least <paramref name="idleCount"/>
    /// wait: for what play takes many of at once (a blood pool per body, a walk of footprints),
    /// copied while the scene or level is set up rather than one at a time in play.
    /// </summary>
    public void Reserve(SceneObject prototype, int idleCount)
    {
        ArgumentNullException.ThrowIfNull(prototype);
        var number = GetIdentifier(prototype);
        var collection = GetCollection(number);

        // The clones taken go to the list of those handed out: room for all of them too.
        collection.ActiveList.EnsureCapacity(collection.ActiveList.Count + idleCount);
        while (collection.PassiveList.Count < idleCount)
        {
            var source = CopySource(number, collection);
            if (source is null)
            {
                return;
            }

            var container = MakeClone(source, number);
            collection.PassiveList.Add(container);
            container.SceneObject.SetParent(collection.ParentContainer, worldPositionStays: true);
        }
    }

    /// <summary>
    /// As <see cref="Reserve(SceneObject, int)"/> for the object carrying <paramref name="prototype"/>;
    /// each idle clone has its component of the prototype's type looked up already, so that
    /// taking it allocates nothing either.
    /// </summary>
    public void Reserve<T>(T prototype, int idleCount)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(prototype);
        Reserve(prototype.SceneObject, idleCount);
        var idle = GetCollection(GetIdentifier(prototype.SceneObject)).PassiveList;
        for (var i = 0; i < idle.Count; i++)
        {
            idle[i].TryGetEntity<T>(out _);
        }
    }

    /// <summary>Hands a clone back: it is deactivated and waits under its collection's holder.</summary>
    public void ReturnToPool(SceneObject clone)
    {
        ArgumentNullException.ThrowIfNull(clone);
        clone.SetActive(false);
        var collection = GetCollection(GetIdentifier(clone));
        var active = collection.ActiveList;

        // Searched from both ends: copies mostly come back newest or oldest first.
        for (int front = 0, back = active.Count - 1; front <= back; front++, back--)
        {
            var i = ReferenceEquals(active[back].SceneObject, clone) ? back
                : ReferenceEquals(active[front].SceneObject, clone) ? front
                : -1;
            if (i >= 0)
            {
                var container = active[i];
                active.RemoveAt(i);
                collection.PassiveList.Add(container);
                clone.SetParent(collection.ParentContainer, worldPositionStays: true);
                return;
            }
        }
    }

    /// <summary>Hands back the clone that carries <paramref name="clone"/>.</summary>
    public void ReturnToPool<T>(T clone)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(clone);
        ReturnToPool(clone.SceneObject);
    }

    /// <summary>
    /// Asks for a clone: complete at once when an idle clone exists (the clone stays inactive at
    /// the scene root for the asker to place), otherwise queued until a later frame serves it.
    /// </summary>
    public IRequest<SceneObject> CreateRequestToGettingFromPool(SceneObject prototype) =>
        CreateRequest<SceneObject>(prototype);

    /// <summary>Asks for a clone of the object carrying <paramref name="prototype"/>; the result is the clone's matching component.</summary>
    public IRequest<T> CreateRequestToGettingFromPool<T>(T prototype)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(prototype);
        return CreateRequest<T>(prototype.SceneObject);
    }

    /// <summary>Withdraws a request of this pool that still waits in the queue; it will never be served.</summary>
    public void PrematurelyCloseRequest(IRequest<SceneObject> request)
    {
        if (request is IPoolRequestHandler handler
            && requestQueues.Contains(handler)
            && !prematurelyClosedRequests.Contains(handler))
        {
            prematurelyClosedRequests.Add(handler);
        }
    }

    protected override void LateUpdate()
    {
        TryUpdateRequests();
        UpdateEndedCollections();
    }

    private PoolRequestHandler<T> CreateRequest<T>(SceneObject prototype)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(prototype);
        var handler = new PoolRequestHandler<T>(new RequestInfo(prototype, typeof(T)));
        var collection = GetCollection(GetIdentifier(prototype));
        if (TryTakeIdle(collection, out var container))
        {
            container.ResetAll();
            collection.ActiveList.Add(container);
            handler.Complete(container);
            container.SceneObject.SetParent(null, worldPositionStays: true);
        }
        else
        {
            requestQueues.Enqueue(handler);
        }

        return handler;
    }

    /// <summary>Serves the oldest live queued request; false when none is left.</summary>
    private bool TryUpdateRequests()
    {
        while (requestQueues.Count > 0)
        {
            var handler = requestQueues.Dequeue();

            // Once out of the queue a withdrawal mark means nothing; dropping it keeps the set small.
            if (prematurelyClosedRequests.Remove(handler) || handler.IsClosed())
            {
                continue;
            }

            if (!TryTake(handler.Info.Prototype, out var container))
            {
                // Serving at the end of the frame must not throw into the frame loop: the request
                // stays incomplete, as one that can never be met.
                Engine.Log.Warning(
                    $"A pool request for '{handler.Info.Prototype.Name}' cannot be met: its prototype was destroyed and no clone of it is left to copy.");
                continue;
            }

            handler.Complete(container);
            return true;
        }

        return false;
    }

    /// <summary>Makes one idle clone for the oldest collection that ran empty and is still empty.</summary>
    private void UpdateEndedCollections()
    {
        while (endedCollections.Count > 0)
        {
            var collection = endedCollections.Dequeue();
            if (collection.PassiveList.Count > 0)
            {
                continue;
            }

            // A collection waiting for a top-up handed its last idle clone out, so its active list
            // has a clone, whose number is the collection's.
            var template = CopySource(identifiers[collection.ActiveList[0].SceneObject], collection);
            if (template is null)
            {
                // The prototype and every clone of it were destroyed: nothing left to copy from.
                continue;
            }

            var container = MakeClone(template, identifiers[template]);
            collection.PassiveList.Add(container);
            container.SceneObject.SetParent(collection.ParentContainer, worldPositionStays: true);
            return;
        }
    }

    /// <summary>Takes an idle clone or makes one; reset, recorded as handed out, inactive at the scene root.</summary>
    private PoolContainer Take(SceneObject prototype) =>
        TryTake(prototype, out var container)
            ? container
            : throw new InvalidOperationException(
                $"No clone of '{prototype.Name}' can be made: the prototype was destroyed and no clone of it is left to copy.");

    /// <summary>
    /// As <see cref="Take"/>; when the prototype itself was destroyed, a live clone of it is copied
    /// instead, and false means there is none.
    /// </summary>
    private bool TryTake(SceneObject prototype, out PoolContainer container)
    {
        ArgumentNullException.ThrowIfNull(prototype);
        var number = GetIdentifier(prototype);
        var collection = GetCollection(number);
        if (!TryTakeIdle(collection, out container))
        {
            var source = CopySource(number, collection);
            if (source is null)
            {
                return false;
            }

            container = MakeClone(source, number);
        }

        container.ResetAll();
        collection.ActiveList.Add(container);
        container.SceneObject.SetParent(null, worldPositionStays: true);
        return true;
    }

    /// <summary>Removes the longest-idle clone; queues the collection for a top-up when that empties it.</summary>
    private bool TryTakeIdle(PoolCollection collection, out PoolContainer container)
    {
        var idle = collection.PassiveList;
        while (idle.Count > 0)
        {
            container = idle[0];
            idle.RemoveAt(0);
            if (container.SceneObject.IsDestroyed)
            {
                // Destroyed behind the pool's back (its holder torn down with a scene): forget it.
                continue;
            }

            if (idle.Count == 0 && !endedCollections.Contains(collection))
            {
                endedCollections.Enqueue(collection);
            }

            return true;
        }

        container = null!;
        return false;
    }

    private PoolContainer MakeClone(SceneObject template, int number)
    {
        var copy = Engine.Instantiate(template);
        copy.Name = template.Name;
        copy.SetActive(false);
        var container = new PoolContainer(copy);
        identifiers[copy] = number;
        return container;
    }

    /// <summary>
    /// What a new copy of a collection is made from: its prototype, or, when the prototype was
    /// destroyed, the clone handed out longest ago that still lives; none when neither is left.
    /// </summary>
    private SceneObject? CopySource(int number, PoolCollection collection) =>
        prototypes.TryGetValue(number, out var prototype) && !prototype.IsDestroyed
            ? prototype
            : FirstLiveClone(collection.ActiveList);

    private static SceneObject? FirstLiveClone(List<PoolContainer> active)
    {
        for (var i = 0; i < active.Count; i++)
        {
            if (!active[i].SceneObject.IsDestroyed)
            {
                return active[i].SceneObject;
            }
        }

        return null;
    }

    private static void Place(SceneObject obj, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        obj.SetParent(parent, worldPositionStays: true);
        obj.Position = position;
        obj.Rotation = rotation;
    }

    /// <summary>The collection number of an object, giving a new one to an object not seen before.</summary>
    private int GetIdentifier(SceneObject prototype)
    {
        if (!identifiers.TryGetValue(prototype, out var number))
        {
            number = GenerateId();
            identifiers.Add(prototype, number);
            prototypes.Add(number, prototype);
        }

        return number;
    }

    /// <summary>The collection of a number, made with its holder object on first use.</summary>
    private PoolCollection GetCollection(int number)
    {
        if (clones.TryGetValue(number, out var collection))
        {
            return collection;
        }

        var holder = Engine.CreateObject("Container " + number.ToString(CultureInfo.InvariantCulture), SceneObject);
        holder.LocalPosition = Vector3.Zero;
        holder.LocalRotation = Quaternion.Identity;
        holder.LocalScale = Vector3.One;
        collection = new PoolCollection(holder);
        clones.Add(number, collection);
        return collection;
    }

    private int GenerateId() => ++idCounter;
}
