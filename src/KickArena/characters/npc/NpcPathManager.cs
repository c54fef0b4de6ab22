using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Navigation;
using KickArena.Platform.Scene;

namespace KickArena.Characters.Npc;

/// <summary>
/// Computes the NPCs' navigation paths within a budget of entries per frame. Each NPC that asks
/// has one entry; a new target supersedes the NPC's previous one; the frame update visits at most
/// <see cref="maxOperationInFrame"/> entries, in turn round the list, and computes the path of
/// each visited entry whose request is still pending. However many NPCs ask at once, a frame
/// costs at most that many navigation queries, and every pending request is served within
/// ⌈entries / budget⌉ frames.
/// </summary>
/// <remarks>
/// Nothing is allocated per frame once the entries exist: an entry reuses one navigation path
/// object, one request slot whose handles are values numbered by wish (so a superseded handle
/// never completes, however many wishes follow), and two corner lists, so that a computation
/// never writes into the corner list the asker last took, which it may still be walking along.
/// </remarks>
public sealed class NpcPathManager : Component
{
    /// <summary>Farthest an NPC may stand from the navigation mesh and still be matched to it, world units.</summary>
    public const float MaxHitDistance = 4.0f;

    /// <summary>
    /// Corners an entry's lists hold before they have to grow: more than a path across the
    /// largest arena has, so that a steady frame never enlarges one.
    /// </summary>
    public const int CornerCapacity = 32;

    private readonly List<PathInfo> _pathInfos = new();

    /// <summary>
    /// The entries by NPC, beside the list: a crowd waiting for its paths asks again every frame,
    /// and finding each asker's entry by walking the list would cost the whole crowd per ask.
    /// </summary>
    private readonly Dictionary<CharacterPresenter, PathInfo> _byPresenter = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Entries of NPCs that stopped asking, kept for the next NPC that asks: a killed NPC's
    /// behaviour starts again (and asks again) mid-level, and its new entry should cost nothing.
    /// </summary>
    private readonly Stack<PathInfo> _freeInfos = new();

    /// <summary>One entry per NPC that has asked for a path, in the order of their first wish.</summary>
    public IReadOnlyList<PathInfo> PathInfos => _pathInfos;

    /// <summary>Entries visited per frame.</summary>
    [Authored]
    public int maxOperationInFrame = 3;

    /// <summary>The entry visited last; -1 before the first visit.</summary>
    private int lastProcessingIndex = -1;

    /// <summary>The entry visited last (for tests and diagnostics).</summary>
    internal int LastProcessingIndex => lastProcessingIndex;

    /// <summary>
    /// Registers a wish for a path from the NPC's position to <paramref name="target"/> and gives
    /// out its handle. The NPC's previous request is superseded: never completed.
    /// </summary>
    public void SetTarget(CharacterPresenter npcPresenter, Vector3 target, out PathRequest pathRequest)
    {
        ArgumentNullException.ThrowIfNull(npcPresenter);
        if (!_byPresenter.TryGetValue(npcPresenter, out var pathInfo))
        {
            if (_freeInfos.TryPop(out pathInfo))
            {
                pathInfo.Reset(npcPresenter);
            }
            else
            {
                pathInfo = new PathInfo(npcPresenter);
            }

            _pathInfos.Add(pathInfo);
            _byPresenter.Add(npcPresenter, pathInfo);
        }

        pathInfo.SetTarget(target, out pathRequest);
    }

    /// <summary>Drops the NPC's entry, if it has one.</summary>
    public void Remove(CharacterPresenter npcPresenter)
    {
        if (TryGetValue(npcPresenter, out var pathInfo, out var index))
        {
            // The visiting index stays: the next frame goes on from there, modulo the new length.
            _pathInfos.RemoveAt(index);
            _byPresenter.Remove(npcPresenter);
            _freeInfos.Push(pathInfo);
        }
    }

    /// <summary>The entry of the NPC (by identity) and its place in the list.</summary>
    internal bool TryGetValue(CharacterPresenter npcPresenter, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PathInfo? pathInfo, out int index)
    {
        if (_byPresenter.TryGetValue(npcPresenter, out pathInfo))
        {
            index = _pathInfos.IndexOf(pathInfo);
            return true;
        }

        pathInfo = null;
        index = -1;
        return false;
    }

    protected override void Update()
    {
        var n = _pathInfos.Count;
        if (n == 0)
        {
            return;
        }

        // A visit to an entry with nothing pending still uses up one of the frame's visits, so
        // the visits go round the whole list at a steady pace.
        var visits = Math.Min(maxOperationInFrame, n);
        for (var i = 0; i < visits; i++)
        {
            lastProcessingIndex = (lastProcessingIndex + 1) % n;
            var entry = _pathInfos[lastProcessingIndex];
            if (entry.IsPending)
            {
                entry.CalculatePath();
            }
        }
    }

    /// <summary>The path state of one NPC: where it wants to go and the handle of its latest wish.</summary>
    public sealed class PathInfo
    {
        private readonly NavMeshPath navMeshPath = new();
        private readonly PathRequestSlot _requests;
        private readonly List<Vector3>[] _corners = [new List<Vector3>(CornerCapacity), new List<Vector3>(CornerCapacity)];

        /// <summary>Which of <see cref="_corners"/> the asker took last, and may still walk along; -1 for none.</summary>
        private int _takenCorners = -1;

        public PathInfo(CharacterPresenter presenter)
        {
            ArgumentNullException.ThrowIfNull(presenter);
            _requests = new PathRequestSlot(this);
            Reset(presenter);
        }

        /// <summary>The NPC.</summary>
        public CharacterPresenter Presenter { get; private set; } = null!;

        /// <summary>The point to reach; at first the NPC's own position.</summary>
        public Vector3 Target { get; private set; }

        /// <summary>The handle of the latest wish.</summary>
        public PathRequest Request => _requests.Latest;

        /// <summary>Whether the latest wish waits to be computed: neither complete nor closed.</summary>
        internal bool IsPending => !_requests.IsComplete && !_requests.IsClosed;

        /// <summary>
        /// Makes the entry new for <paramref name="presenter"/>: its target the NPC's position, no
        /// corners taken, every handle it gave out superseded, so that one kept by an earlier
        /// asker never completes.
        /// </summary>
        internal void Reset(CharacterPresenter presenter)
        {
            ArgumentNullException.ThrowIfNull(presenter);
            Presenter = presenter;
            Target = presenter.SceneObject.Position;
            _takenCorners = -1;
            _requests.Retire();
        }

        /// <summary>Sets a new target and gives out a fresh handle for it; every earlier handle is superseded.</summary>
        public void SetTarget(Vector3 target, out PathRequest request)
        {
            Target = target;
            request = _requests.Issue();
        }

        /// <summary>
        /// Matches the NPC to the mesh within <see cref="MaxHitDistance"/> and completes the
        /// request with the corners of the path from there to <see cref="Target"/>; an empty list
        /// when no path is found. An NPC too far from the mesh leaves the request pending for
        /// the next visit.
        /// </summary>
        public void CalculatePath()
        {
            var navigation = Presenter.Engine.Navigation;
            if (!navigation.SamplePosition(Presenter.SceneObject.Position, out var hit, MaxHitDistance, NavMeshArea.AllAreas))
            {
                return;
            }

            navigation.CalculatePath(hit.Position, Target, NavMeshArea.AllAreas, navMeshPath);
            var corners = _corners[_takenCorners == 0 ? 1 : 0];
            corners.Clear();
            foreach (var corner in navMeshPath.Corners)
            {
                corners.Add(corner);
            }

            Request.Complete(corners);
        }

        /// <summary>The asker took <paramref name="result"/>: it is kept unwritten until a newer one is taken.</summary>
        internal void Taken(IReadOnlyList<Vector3> result)
        {
            if (ReferenceEquals(result, _corners[0]))
            {
                _takenCorners = 0;
            }
            else if (ReferenceEquals(result, _corners[1]))
            {
                _takenCorners = 1;
            }
        }
    }
}
