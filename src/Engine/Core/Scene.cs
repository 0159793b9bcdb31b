
namespace Quillbrook.Engine;

/// The live scene: its root objects, the frame phases that drive every behaviour, and the
/// services the game reaches through it (time, routines, tweens, input, assets, audio,
/// preferences, application and screen facts, and a table of services by type). One scene is
/// current at a time in each execution context.
public sealed class Scene
{
    // flows with the execution context: each test (or any other thread that hosts a scene) has its
    // own, and work started from there (tasks, continuations) sees the scene that started it
    static readonly AsyncLocal<Scene?> _current = new();

    /// The scene the game code runs in. Hosts set it when they start and before every frame and
    /// notification they deliver, for the context they run in.
    public static Scene Current
    {
        get => _current.Value ?? throw new InvalidOperationException("no scene is running");
        set => _current.Value = value;
    }

    public static Scene? CurrentOrNull => _current.Value;

    readonly List<SceneObject> _roots = new();
    readonly List<Behaviour> _pendingStart = new();
    readonly List<SceneObject> _destroyQueue = new();
    // the running behaviours that have an Update, and those that have a LateUpdate, of their own
    readonly List<Behaviour> _frameBuffer = new(256);
    readonly List<Behaviour> _lateBuffer = new(64);
    // bumped by every change to what the frame's walk over running behaviours sees (roots,
    // children, components, active flags, enabled states): while it stands, last frame's walk holds
    int _structure;
    int _walkedAt = -1;
    // the frame has enabled a behaviour that has not started yet
    bool _startsDue;
    readonly List<Behaviour> _activationBuffer = new(64);
    // lists for walks over a subtree; activation can nest (an OnEnable switches another object on),
    // so each walk takes its own from here and gives it back
    readonly Stack<List<Behaviour>> _spareLists = new();

    List<Behaviour> RentList() => _spareLists.Count > 0 ? _spareLists.Pop() : new List<Behaviour>(16);

    void ReturnList(List<Behaviour> list)
    {
        list.Clear();
        _spareLists.Push(list);
    }

    public GameClock Clock { get; }
    public RoutineRunner Routines { get; }
    public Tweening.TweenManager Tweens { get; }
    public InputState Input { get; }
    public AssetStore Assets { get; }
    public AudioSystem Audio { get; }
    public PreferenceStore Prefs { get; }
    public AppInfo App { get; }
    public ScreenInfo Screen { get; }
    /// The one random source of the game; seeded by the host so a game can be replayed.
    public Random Random { get; set; }
    /// The scene's services by type; see <see cref="SceneServices"/>.
    public SceneServices Services { get; } = new();
    /// The finished frame on request, when the host can give one (the loop sets its renderer's).
    public IScreenCapture? ScreenCapture { get; set; }
    /// Paints sprites ahead of their first draw, when the renderer can (the loop sets its renderer's).
    public ISpritePainter? SpritePainter { get; set; }

    /// Has every sprite the scene can show painted over the next frames (a loading window's time),
    /// the extra ones included, and the glyphs of its texts; `fresh` drops the sprites painted
    /// before, as after a skin change. `shown` gives the sprite an image will show in place of its
    /// own (see SpritePreparation).
    public void PrepareSprites(IEnumerable<Sprite> extra, bool fresh, Func<UI.Image, Sprite?>? shown = null)
    {
        if (SpritePainter is not { } painter) return;
        var texts = new List<TextUse>();
        painter.Prepare(SpritePreparation.Collect(this, extra, shown, texts), fresh);
        painter.PrepareTexts(texts);
    }

    /// Has one sprite painted over the next frames at `scale` design units per unit, without a look
    /// at the rest of the scene (a picture made in play, like a capture about to be shown).
    public void PrepareSprite(Sprite sprite, float scale) => SpritePainter?.Prepare([new SpriteUse(sprite, scale)], false);

    /// Has the picture an image was just given painted over the next frames at the largest scale
    /// the image is drawn at (the pulses and grows of the objects above it included), before the
    /// moment it is shown that large.
    public void PrepareImage(UI.Image image)
    {
        if (SpritePainter is { } painter && image.Sprite is { } sprite)
            painter.Prepare([new SpriteUse(sprite, SpritePreparation.PeakScale(this, image))], false);
    }

    readonly List<Task> _background = new();

    /// Notes file work the game runs beside the frames (a capture being written), so a host that
    /// ends can let it finish first.
    public void TrackBackgroundWork(Task work)
    {
        lock (_background)
        {
            _background.RemoveAll(t => t.IsCompleted);
            _background.Add(work);
        }
    }

    /// Waits, up to `timeout`, for the saves begun by Prefs.SaveSoon and the work noted above;
    /// false when some was still running. Work that failed has said so itself: it only ends.
    public bool WaitForBackgroundWork(TimeSpan timeout)
    {
        Task[] pending;
        lock (_background) pending = [.. _background, Task.Run(Prefs.WaitForWrites)];
        try
        {
            return Task.WaitAll(pending, timeout);
        }
        catch (AggregateException)
        {
            return pending.All(t => t.IsCompleted);
        }
    }

    /// Objects that persist across scene changes; kept only as a marker, this engine has one scene.
    public HashSet<SceneObject> Persistent { get; } = new();

    public Scene(PreferenceStore prefs, AppInfo app, ScreenInfo screen, IAudioBackend? audio = null, int? seed = null)
    {
        Clock = new GameClock();
        Routines = new RoutineRunner(Clock);
        Tweens = new Tweening.TweenManager(Clock);
        Input = new InputState(screen);
        Assets = new AssetStore(app);
        Audio = new AudioSystem(audio ?? new NullAudioBackend());
        Prefs = prefs;
        App = app;
        Screen = screen;
        Random = seed.HasValue ? new Random(seed.Value) : new Random();
    }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) { _roots.Add(o); _structure++; } }
    internal void RemoveRoot(SceneObject o) { if (_roots.Remove(o)) _structure++; }
    /// Something under the roots changed shape: children, components or active flags.
    internal void StructureChanged() => _structure++;
    internal bool IsRoot(SceneObject o) => _roots.Contains(o);
    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);
    internal void SetRootIndex(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Mathf.Clamp(index, 0, _roots.Count), o);
        _structure++;
    }

    public void DontDestroyOnLoad(SceneObject o) => Persistent.Add(o.Transform.Root.SceneObject);

    // ---- lifecycle --------------------------------------------------------------------------

    /// Brings one behaviour's running state in line with its flags: wakes it the first time its
    /// object is live, then enables or disables it.
    internal void RefreshEnabled(Behaviour b)
    {
        if (b._object == null || b._removed) return;
        var live = b._object.ActiveInHierarchy;
        if (live && !b._awoken)
        {
            b._awoken = true;
            b.CallAwake();
            if (b.IsDestroyed || b._object == null) return;
            live = b._object.ActiveInHierarchy;
        }
        var want = live && b.Enabled && b._awoken;
        if (want == b._isEnabledNow) return;
        b._isEnabledNow = want;
        _structure++;
        if (want)
        {
            b.CallOnEnable();
            if (!b._started)
            {
                if (!_pendingStart.Contains(b)) _pendingStart.Add(b);
                _startsDue = true;
            }
        }
        else
        {
            b.CallOnDisable();
        }
    }

    /// After an object's active flag or parent changed: wake, enable or disable its subtree.
    internal void PropagateActivation(SceneObject root)
    {
        _structure++;
        var list = RentList();
        CollectAll(root, list);
        var live = root.ActiveInHierarchy;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            RefreshEnabled(b);
            if (!live) Routines.StopAll(b);
        }
        ReturnList(list);
    }

    static void CollectAll(SceneObject o, List<Behaviour> into)
    {
        var comps = o._components;
        for (var i = 0; i < comps.Count; i++) if (comps[i] is Behaviour b) into.Add(b);
        var children = o.Transform._children;
        for (var i = 0; i < children.Count; i++) CollectAll(children[i].SceneObject, into);
    }

    /// A behaviour leaves for good: disabled, then told it is destroyed, its routines and tweens stopped.
    internal void Retire(Behaviour b)
    {
        _structure++;
        if (b._isEnabledNow) { b._isEnabledNow = false; b.CallOnDisable(); }
        Routines.StopAll(b);
        if (b._awoken && !b._destroyCalled) { b._destroyCalled = true; b.CallOnDestroy(); }
        _pendingStart.Remove(b);
    }

    internal void QueueDestroy(SceneObject o) => _destroyQueue.Add(o);

    internal void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        _structure++;
        var list = RentList();
        CollectAll(o, list);
        for (var i = 0; i < list.Count; i++) if (list[i] is { _isEnabledNow: true } b) { b._isEnabledNow = false; b.CallOnDisable(); }
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            Routines.StopAll(b);
            _pendingStart.Remove(b);
            if (b._awoken && !b._destroyCalled) { b._destroyCalled = true; b.CallOnDestroy(); }
        }
        ReturnList(list);
        var t = o.Transform;
        if (t._parent != null) { t._parent._children.Remove(t); t._parent = null; }
        else RemoveRoot(o);
        Persistent.Remove(o);
        SceneObject.MarkDestroyed(o);
        Tweens.KillTargetsUnder(o);
    }

    // ---- frame phases -------------------------------------------------------------------------

    /// First half of a frame: time, starts, updates, routines, tweens, late updates.
    public void Update(double realDelta)
    {
        Clock.Advance(realDelta);
        RunPendingStarts();

        // what runs this frame is fixed here; changes made while it runs show from the next frame
        if (_walkedAt != _structure)
        {
            _frameBuffer.Clear();
            _lateBuffer.Clear();
            for (var i = 0; i < _roots.Count; i++) CollectFrameCalls(_roots[i]);
            _walkedAt = _structure;
        }
        for (var i = 0; i < _frameBuffer.Count; i++)
        {
            var b = _frameBuffer[i];
            if (b._isEnabledNow && b._started) b.CallUpdate();
        }
        Routines.Step();
        Tweens.Update();
        for (var i = 0; i < _lateBuffer.Count; i++)
        {
            var b = _lateBuffer[i];
            if (b._isEnabledNow && b._started) b.CallLateUpdate();
        }
    }

    /// Whether `EndFrame` will change the scene: an object waits to be destroyed or a routine
    /// waits for the end of the frame.
    public bool EndFrameChangesScene => _destroyQueue.Count > 0 || Routines.HasEndOfFrameWaits;

    /// Second half, after drawing: end-of-frame waits resume, then queued objects are destroyed.
    public void EndFrame()
    {
        Routines.StepEndOfFrame();
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        Input.EndFrame();
    }

    void RunPendingStarts()
    {
        // the list also holds behaviours switched off before their turn; it needs a pass only
        // after something was switched on
        if (!_startsDue) return;
        _startsDue = false;
        // starts may add more behaviours; those start in this same pass, before any update
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b._started || !b._isEnabledNow) continue;
            b._started = true;
            b.CallStart();
        }
        // one switched off before its turn keeps its place and starts once it is switched on again
        if (_pendingStart.Count > 0) _pendingStart.RemoveAll(IsDoneStarting);
    }

    static readonly Predicate<Behaviour> IsDoneStarting = static b => b._started || b._removed || b._destroyCalled;

    void CollectFrameCalls(SceneObject o)
    {
        if (!o._activeSelf) return;
        var comps = o._components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { _isEnabledNow: true } b) continue;
            var calls = FrameCallsOf(b.GetType());
            if (calls.Update) _frameBuffer.Add(b);
            if (calls.Late) _lateBuffer.Add(b);
        }
        var ch = o.Transform._children;
        for (var i = 0; i < ch.Count; i++) CollectFrameCalls(ch[i].SceneObject);
    }

    // most behaviours (images, texts, groups) have neither; calling the empty ones is wasted work
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool Update, bool Late)> FrameCalls = new();

    static (bool Update, bool Late) FrameCallsOf(Type type) =>
        FrameCalls.GetOrAdd(type, static t => (Overrides(t, "Update"), Overrides(t, "LateUpdate")));

    static bool Overrides(Type type, string name)
    {
        const System.Reflection.BindingFlags Own = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                                   System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, Own, Type.EmptyTypes);
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }

    static void CollectRunning(SceneObject o, List<Behaviour> into)
    {
        if (!o._activeSelf) return;
        var comps = o._components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { _isEnabledNow: true } b) into.Add(b);
        var ch = o.Transform._children;
        for (var i = 0; i < ch.Count; i++) CollectRunning(ch[i].SceneObject, into);
    }

    // ---- application notifications --------------------------------------------------------------

    /// Raised when a scene has been built and is about to run (the game builds one scene per launch).
    public event Action<Scene>? SceneLoaded;

    public void NotifyLoaded() => SceneLoaded?.Invoke(this);

    public void NotifyFocus(bool hasFocus) => Broadcast(b => b.CallFocus(hasFocus));
    public void NotifyPause(bool paused) => Broadcast(b => b.CallPause(paused));
    public void NotifyQuit() => Broadcast(b => b.CallQuit());

    void Broadcast(Action<Behaviour> call)
    {
        _activationBuffer.Clear();
        foreach (var r in _roots) CollectRunning(r, _activationBuffer);
        var snapshot = _activationBuffer.ToArray();
        foreach (var b in snapshot)
        {
            if (!b._isEnabledNow) continue;
            try { call(b); }
            catch (Exception e) { Log.Error($"{b}: {e}"); }
        }
    }

    // ---- finding ----------------------------------------------------------------------------------

    public SceneObject? FindByName(string name)
    {
        foreach (var r in _roots)
        {
            var f = FindByName(r, name);
            if (f != null) return f;
        }
        return null;
    }

    static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o._activeSelf) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform._children)
        {
            var f = FindByName(c.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// The first component of the type on an active object, in hierarchy order.
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var all = new List<T>();
        var part = new List<T>();
        foreach (var r in _roots)
        {
            r.GetComponentsInChildren(part, includeInactive);
            all.AddRange(part);
        }
        return all;
    }
}
