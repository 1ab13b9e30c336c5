using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Threading;

namespace Engine;

/// <summary>
/// The one running world: its objects, clock, stored values, log, random source, tweens, physics and input.
/// Creating a world makes it current and resets the game's class-wide state.
/// </summary>
public sealed class World : IDisposable
{
    private static World? _current;

    /// <summary>Actions that reset class-wide game state; run whenever a world is created.</summary>
    private static readonly List<Action> StaticResetters = new();

    public static World? Current => _current;
    internal static World CurrentOrThrow => _current ?? throw new InvalidOperationException("No world is running.");

    /// <summary>Registers an action that resets class-wide state when a fresh world starts.</summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (StaticResetters) StaticResetters.Add(reset);
    }

    private readonly List<GameObject> _objects = new();
    // Components whose type writes an Update of its own, in creation order; nothing else is visited each frame.
    private List<Component> _updaters = new();
    private List<Component> _mergeScratch = new();
    // Suspended components still in the update list, and those resumed after being swept out of it.
    private int _suspendedInList;
    private readonly List<Component> _resumed = new();
    // The recent frames' scaled deltas, for a suspended component that replays the frames it sat out.
    private float[]? _deltas;
    internal const int DeltaHistory = 1 << 16;
    // Enabled components that have not started yet, least recently created first.
    private readonly StartQueue _toStart = new();
    private readonly List<Component> _startLater = new();
    private int _nextSequence;
    private readonly List<GameObject> _destroyQueue = new(64);
    private readonly List<Component> _componentDestroyQueue = new(64);
    // With room for a busy frame's deaths from the start: the first kills of play grow nothing.
    private readonly List<GameObject> _objectsDestroying = new(64);
    private readonly List<Component> _componentsDestroying = new(64);
    private bool _flushing;
    // Lists for the objects of a tree being woken or put to sleep, one for each (re-entrant) call under way:
    // a pooled bullet or burst goes on and off many times a second, so nothing is made for it.
    private readonly Stack<List<GameObject>> _treeLists = NewTreeLists();

    private static Stack<List<GameObject>> NewTreeLists()
    {
        var lists = new Stack<List<GameObject>>(4);
        for (var i = 0; i < 3; i++) lists.Push(new List<GameObject>(32));
        return lists;
    }
    private int _wakeSuspend;
    // Destroyed entries still in the lists: they are skipped where the lists are walked and swept out once they are
    // a good share of them, so a frame that loses one bullet does not walk every object of a large block.
    private int _deadObjects;
    private int _deadUpdaters;

    public Clock Clock { get; } = new();
    public AppInfo App { get; }
    public PrefsStore Prefs { get; }
    public LogHub Log { get; }
    public RandomSource Random { get; }
    public FrameScheduler Scheduler { get; }
    public MainThreadContext MainThread { get; }
    public Tweening.TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public InputRouter Input { get; }
    public string? DataDirectory { get; }
    /// <summary>Where the log, the replays and crash reports go: the data directory unless told otherwise.</summary>
    public string? StateDirectory { get; }
    public string? CacheDirectory { get; }
    public string? ConfigDirectory { get; }
    /// <summary>Failed writes into the data folder, reported once each and shown as a notice.</summary>
    public DataFolderWrites Writes { get; }

    /// <summary>Size of the screen the canvas and cameras map onto, in pixels (origin top-left, y down).</summary>
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>True once the scene has been woken; objects created from then on wake at once.</summary>
    public bool Started { get; private set; }
    public bool IsDisposed { get; private set; }

    internal bool CanWake => Started && _wakeSuspend == 0;

    public IReadOnlyList<GameObject> Objects
    {
        get
        {
            SweepObjects();
            return _objects;
        }
    }

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        _current?.Dispose();
        _current = this;
        DataDirectory = options.DataDirectory;
        Writes = new DataFolderWrites(DataDirectory);
        Log = new LogHub();
        StateDirectory = options.StateDirectory ?? DataDirectory;
        CacheDirectory = options.CacheDirectory ?? DataDirectory;
        ConfigDirectory = options.ConfigDirectory ?? DataDirectory;
        if (options.LogToConsole) Log.AddSink(new ConsoleLogSink { MinimumLevel = options.ConsoleMinimumLevel });
        if (options.LogToFile && StateDirectory != null) Log.AddSink(new FileLogSink(System.IO.Path.Combine(StateDirectory, "game.log"), Writes));
        foreach (var line in options.FirstLogLines ?? System.Array.Empty<string>()) Log.Info(line);
        App = new AppInfo(options.Platform, options.IsEditor, Log);
        Prefs = new PrefsStore(DataDirectory == null ? null : System.IO.Path.Combine(DataDirectory, "prefs.json"), Log, Writes);
        Writes.WriteStoredValues = () => !Prefs.Unsaved || Prefs.Save();
        Random = new RandomSource(options.Seed);
        Scheduler = new FrameScheduler(Clock);
        MainThread = new MainThreadContext();
        App.MainThread = MainThread;
        Tweens = new Tweening.TweenRunner(this);
        Physics = new PhysicsWorld(this);
        Input = new InputRouter(this);
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;

        Action[] resets;
        lock (StaticResetters) resets = StaticResetters.ToArray();
        foreach (var reset in resets) reset();
    }

    internal void Register(GameObject go) => _objects.Add(go);
    internal void RegisterComponent(Component c)
    {
        c.Sequence = _nextSequence++;
        if ((c.Hooks & ComponentHooks.Update) == 0) return;
        _updaters.Add(c);
        c.InUpdaters = true;
    }

    /// <summary>
    /// Where this frame has got to in the update loop: the creation number of the component whose turn it is, -1
    /// before the loop and int.MaxValue after it (and between frames). A component whose number is above it has
    /// its turn in this frame still to come.
    /// </summary>
    internal int UpdateCursor { get; private set; } = int.MaxValue;

    /// <summary>Whether <paramref name="c"/>'s update in the current frame has run (or will not run any more).</summary>
    internal bool TurnPassed(Component c) => UpdateCursor >= c.Sequence;

    /// <summary>
    /// Takes a component out of the update loop until <see cref="ResumeUpdates"/>: for one with nothing to do for a
    /// while (a figure nobody sees), so a large scene does not pay a visit per figure each frame.
    /// </summary>
    internal void SuspendUpdates(Component c)
    {
        if (c.UpdateSuspended) return;
        c.UpdateSuspended = true;
        if (c.InUpdaters) _suspendedInList++;
    }

    /// <summary>Puts a suspended component back into the update loop, in its place by creation, from the next frame's loop.</summary>
    internal void ResumeUpdates(Component c)
    {
        if (!c.UpdateSuspended) return;
        c.UpdateSuspended = false;
        if (c.InUpdaters) _suspendedInList--;
        else if (!c.ResumeQueued)
        {
            c.ResumeQueued = true;
            _resumed.Add(c);
        }
    }

    /// <summary>The scaled delta of frame <paramref name="frame"/>, if it is recent enough to be kept.</summary>
    internal bool TryGetDelta(int frame, out float delta)
    {
        delta = 0f;
        var now = Clock.FrameCount;
        if (_deltas == null || frame <= 0 || frame > now || now - frame >= DeltaHistory) return false;
        delta = _deltas[frame & (DeltaHistory - 1)];
        return true;
    }

    /// <summary>Starts keeping the frames' deltas (the first suspension asks; most worlds never need them).</summary>
    internal void KeepDeltas()
    {
        if (_deltas != null) return;
        _deltas = new float[DeltaHistory];
        _deltas[Clock.FrameCount & (DeltaHistory - 1)] = Clock.DeltaTime;
    }

    private void MergeResumed()
    {
        _resumed.Sort(BySequence.Instance);
        var into = _mergeScratch;
        into.Clear();
        int a = 0, b = 0;
        while (b < _resumed.Count)
        {
            var r = _resumed[b];
            if (r.IsDestroyed || r.UpdateSuspended || r.InUpdaters)
            {
                r.ResumeQueued = false;
                b++;
                continue;
            }
            if (a < _updaters.Count && _updaters[a].Sequence < r.Sequence)
            {
                into.Add(_updaters[a++]);
                continue;
            }
            r.ResumeQueued = false;
            r.InUpdaters = true;
            into.Add(r);
            b++;
        }
        for (; a < _updaters.Count; a++) into.Add(_updaters[a]);
        _resumed.Clear();
        _mergeScratch = _updaters;
        _updaters = into;
    }

    private sealed class BySequence : IComparer<Component>
    {
        public static readonly BySequence Instance = new();
        public int Compare(Component? x, Component? y) => x!.Sequence.CompareTo(y!.Sequence);
    }

    internal void QueueStart(Component c)
    {
        c.StartQueued = true;
        _toStart.Push(c);
    }

    /// <summary>Wakes the scene built so far: every object in creation order, Awake then OnEnable per component.</summary>
    public void Start()
    {
        if (Started) return;
        Started = true;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            // Objects created by Awake are woken by AddComponent itself; only visit those created before.
            var count = _objects.Count;
            for (var i = 0; i < count; i++)
            {
                var go = _objects[i];
                if (!go.IsAlive || !go.activeInHierarchy) continue;
                WakeObject(go);
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WakeObject(GameObject go)
    {
        var comps = go.Components;
        for (var c = 0; c < comps.Count; c++) comps[c].WakeAndEnable();
    }

    /// <summary>One frame in the documented order. <paramref name="unscaledDelta"/> is real seconds since the last frame.</summary>
    public void Step(float unscaledDelta)
    {
        if (!Started) Start();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            // 1. Clock
            UpdateCursor = -1;
            Clock.Advance(unscaledDelta);
            if (_deltas != null) _deltas[Clock.FrameCount & (DeltaHistory - 1)] = Clock.DeltaTime;
            // 2. Input
            Input.Process();
            // 3. Physics
            Physics.Step(Clock.DeltaTime);
            // 4. Start, then Update, in creation order
            RunStartAndUpdate();
            // 5. Async steps and posted continuations
            Scheduler.Resume();
            MainThread.Pump();
            // 6. Tweens
            Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
            // 7. Deferred destructions
            FlushDestroys();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    // Start runs in creation order over the components there were when the frame began (one created meanwhile
    // starts next frame, as does one enabled after its turn went by); then Update, the same way.
    private void RunStartAndUpdate()
    {
        if (_resumed.Count > 0) MergeResumed();
        var limit = _nextSequence;
        var updaters = _updaters.Count;
        var passed = -1;
        while (_toStart.Count > 0)
        {
            var c = _toStart.Peek();
            if (c.Sequence >= limit) break;
            _toStart.Pop();
            if (c.Started || c.IsDestroyed || !c.EnableNotified)
            {
                c.StartQueued = false;
                continue;
            }
            if (c.Sequence < passed || IsDestroyPending(c))
            {
                _startLater.Add(c);
                continue;
            }
            passed = c.Sequence;
            c.StartQueued = false;
            c.Started = true;
            if ((c.Hooks & ComponentHooks.Start) == 0) continue;
            // Called directly, not through Guard: a method-group delegate per component per frame adds up.
            try { c.Start(); }
            catch (Exception e)
            {
                Log.Error($"Exception in {c}: {e}");
                if (RethrowExceptions) throw;
            }
        }
        for (var i = 0; i < _startLater.Count; i++) _toStart.Push(_startLater[i]);
        _startLater.Clear();

        var list = _updaters;
        for (var i = 0; i < updaters; i++)
        {
            var c = list[i];
            if (c.UpdateSuspended || !c.Started || !c.EnableNotified || c.IsDestroyed) continue;
            UpdateCursor = c.Sequence;
            try { c.Update(); }
            catch (Exception e)
            {
                Log.Error($"Exception in {c}: {e}");
                if (RethrowExceptions) throw;
            }
        }
        UpdateCursor = int.MaxValue;
    }

    /// <summary>
    /// Destroyed before its first frame (its destruction takes effect at the end of this one): such a component never
    /// starts, so nothing it would begin in Start outlives it.
    /// </summary>
    private static bool IsDestroyPending(Component c)
    {
        if (c.DestroyQueued) return true;
        for (var t = c.transform; t != null; t = t.parent)
            if (t.gameObject.DestroyQueued) return true;
        return false;
    }

    internal GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        _wakeSuspend++;
        GameObject go;
        try
        {
            go = template.Build();
            if (parent != null) go.transform.SetParent(parent, false);
            go.transform.position = position;
            go.transform.rotation = rotation;
        }
        finally
        {
            _wakeSuspend--;
        }
        if (CanWake && go.activeInHierarchy) ActivateTree(go);
        return go;
    }

    /// <summary>
    /// Builds a template's tree ahead of need, inactive and asleep: no component of it wakes, updates, joins the
    /// physics or the drawing until <see cref="Place"/> puts it into play.
    /// </summary>
    internal GameObject BuildAhead(Template template)
    {
        _wakeSuspend++;
        try
        {
            var go = template.Build();
            go.SetActive(false);
            return go;
        }
        finally
        {
            _wakeSuspend--;
        }
    }

    /// <summary>Puts a tree built by <see cref="BuildAhead"/> into play as <see cref="Instantiate"/> would have built it there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal GameObject Place(GameObject built, Vector3 position, Quaternion rotation)
    {
        if (!built.IsAlive || built.activeSelf || built.transform.parent != null)
            throw new InvalidOperationException($"'{built.name}' was not built ahead, or is already in play.");
        built.transform.position = position;
        built.transform.rotation = rotation;
        built.SetActive(true);
        return built;
    }

    /// <summary>Wakes or enables every component of a newly active subtree, parents first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ActivateTree(GameObject root)
    {
        var list = RentTreeList();
        CollectActive(root, list);
        for (var i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (go.IsAlive && go.activeInHierarchy) WakeObject(go);
        }
        ReturnTreeList(list);
    }

    internal void DeactivateTree(GameObject root)
    {
        var list = RentTreeList();
        CollectAll(root, list);
        for (var i = 0; i < list.Count; i++)
        {
            var comps = list[i].Components;
            for (var c = 0; c < comps.Count; c++) comps[c].NotifyDisable();
        }
        ReturnTreeList(list);
    }

    private List<GameObject> RentTreeList() => _treeLists.Count > 0 ? _treeLists.Pop() : new List<GameObject>();

    private void ReturnTreeList(List<GameObject> list)
    {
        list.Clear();
        _treeLists.Push(list);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CollectActive(GameObject go, List<GameObject> into)
    {
        if (!go.ActiveSelfRaw) return;
        into.Add(go);
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++) CollectActive(children[i].gameObject, into);
    }

    private static void CollectAll(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++) CollectAll(children[i].gameObject, into);
    }

    internal void QueueDestroy(GameObject go)
    {
        if (go.DestroyQueued) return;
        go.DestroyQueued = true;
        _destroyQueue.Add(go);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.DestroyQueued || c.IsDestroyed) return;
        c.DestroyQueued = true;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Runs the destructions queued during this frame (also those queued by OnDestroy callbacks).</summary>
    public void FlushDestroys()
    {
        // Called again from an OnDestroy, the round under way takes what was queued.
        if (_flushing) return;
        _flushing = true;
        try { RunDestroyRounds(); }
        finally
        {
            _flushing = false;
            _objectsDestroying.Clear();
            _componentsDestroying.Clear();
        }
        var idle = _deadUpdaters + _suspendedInList;
        if (idle > 0 && idle >= SweepThreshold(_updaters.Count))
        {
            _updaters.RemoveAll(_leavesUpdaters);
            _deadUpdaters = 0;
            _suspendedInList = 0;
        }
        if (_deadObjects >= SweepThreshold(_objects.Count)) SweepObjects();
    }

    private void RunDestroyRounds()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            // Each round takes the queue as it stands (OnDestroy may queue more) into a kept list, not a copy.
            if (_componentDestroyQueue.Count > 0)
            {
                _componentsDestroying.AddRange(_componentDestroyQueue);
                _componentDestroyQueue.Clear();
                for (var i = 0; i < _componentsDestroying.Count; i++) DestroyComponentNow(_componentsDestroying[i]);
                _componentsDestroying.Clear();
            }
            if (_destroyQueue.Count > 0)
            {
                _objectsDestroying.AddRange(_destroyQueue);
                _destroyQueue.Clear();
                for (var i = 0; i < _objectsDestroying.Count; i++) DestroyTreeNow(_objectsDestroying[i]);
                _objectsDestroying.Clear();
            }
        }
    }

    private static int SweepThreshold(int count) => Math.Max(64, count / 4);

    // Held by the world from its start: a lambda's delegate is made at its first use, and the first sweep comes in
    // the middle of play (88 bytes in whichever frame first swept, in every process).
    private readonly Predicate<Component> _leavesUpdaters = LeavesUpdaters;
    private readonly Predicate<GameObject> _isGone = static o => !o.IsAlive;

    private static bool LeavesUpdaters(Component c)
    {
        if (!c.IsDestroyed && !c.UpdateSuspended) return false;
        c.InUpdaters = false;
        return true;
    }

    private void SweepObjects()
    {
        if (_deadObjects == 0) return;
        _objects.RemoveAll(_isGone);
        _deadObjects = 0;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        c.NotifyDisable();
        if (c.Awoken) CallOnDestroy(c);
        c.IsDestroyed = true;
        if ((c.Hooks & ComponentHooks.Update) != 0) _deadUpdaters++;
        c.gameObject.RemoveComponentEntry(c);
    }

    private void DestroyTreeNow(GameObject go)
    {
        if (!go.IsAlive) return;
        // Children first.
        var kids = go.transform.children;
        for (var i = kids.Count - 1; i >= 0; i--)
        {
            if (i >= kids.Count) continue;
            DestroyTreeNow(kids[i].gameObject);
        }
        var comps = go.Components;
        for (var i = comps.Count - 1; i >= 0; i--) comps[i].NotifyDisable();
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c.Awoken) CallOnDestroy(c);
            c.IsDestroyed = true;
            if ((c.Hooks & ComponentHooks.Update) != 0) _deadUpdaters++;
        }
        go.IsAlive = false;
        _deadObjects++;
        go.transform.DetachFromParentForDestroy();
    }

    // Called directly, as Guard would: a figure dies every few frames of play, each with several components.
    private void CallOnDestroy(Component c)
    {
        try { c.OnDestroy(); }
        catch (Exception e)
        {
            Log.Error($"Exception in {c}: {e}");
            if (RethrowExceptions) throw;
        }
    }

    /// <summary>When true (tests), an exception thrown by game code propagates; otherwise it is logged and play goes on.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Runs a game callback; an exception is logged as an error (and rethrown when <see cref="RethrowExceptions"/>).</summary>
    public void Guard(Action a, object? context = null)
    {
        try { a(); }
        catch (Exception e)
        {
            Log.Error($"Exception in {context}: {e}");
            if (RethrowExceptions) throw;
        }
    }

    public int LiveObjectCount
    {
        get
        {
            var n = 0;
            foreach (var o in _objects) if (o.IsAlive) n++;
            return n;
        }
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        // A last try for what a full or read-only folder refused during play.
        if (Prefs.Unsaved) Prefs.Save();
        Log.Dispose();
        if (_current == this) _current = null;
    }
}
