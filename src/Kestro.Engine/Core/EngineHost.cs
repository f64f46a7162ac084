using System.Diagnostics;

namespace Kestro.Engine;

/// <summary>Runs one game: owns the scene, time, routines, the engine systems and the frame loop.
/// Frame order: input; physics steps; first-frame and frame hooks; routines; after-frame hooks;
/// rendering; end-of-frame routines; destruction and scene changes.</summary>
public sealed partial class EngineHost : IDisposable
{
    private readonly List<IEngineSystem> _systems = new();
    private readonly HookList _physicsHooks = new(), _updateHooks = new(), _afterUpdateHooks = new();
    private readonly List<Component> _pendingStarts = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    // Every listening component in the order it began; a hole list, as switching objects on and off is frequent
    // (flashing lamps) and a removal from the middle of a long list would shift the rest.
    private readonly HookList _listening = new();
    // Hooks a loaded scene may still add without growing the lists: objects it keeps hidden until a moment that must
    // not allocate (a finish's fireworks and result screen, an advert's cover).
    private const int HookRoomAfterLoad = 64;

    internal void ReserveHookRoom()
    {
        _physicsHooks.Reserve(HookRoomAfterLoad);
        _updateHooks.Reserve(HookRoomAfterLoad);
        _afterUpdateHooks.Reserve(HookRoomAfterLoad);
        _listening.Reserve(HookRoomAfterLoad);
    }
    private readonly Stopwatch _frameClock = new();
    private long _lastFrameTicks;
    private bool _disposed;

    private static readonly Action<Component, int> SetPhysicsSlot = static (c, i) => c.PhysicsSlot = i;
    private static readonly Action<Component, int> SetUpdateSlot = static (c, i) => c.UpdateSlot = i;
    private static readonly Action<Component, int> SetAfterUpdateSlot = static (c, i) => c.AfterUpdateSlot = i;
    private static readonly Action<Component, int> SetListeningSlot = static (c, i) => c.ListeningSlot = i;

    public EngineHost(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        RemovalComparers.Make();
        _outer = _current;
        _current = this;
        Log = new Log(Options.LogFilePath, Options.EchoLogToConsole);
        Time = new GameTime { FixedFrameTime = Options.FixedFrameTime, RealClock = Options.RealClock ?? TimeProvider.System };
        Random = new RandomSource(Options.RandomSeed);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Stats = new FrameStats();
        Events = new RunEvents(Time);
        Notices = new PlayerNotices(Time, Events);
        Progress = ProgressStore.ForDataDirectory(Options.DataDirectory, Log, Notices);
        ActiveScene = new Scene("Untitled", -1, this);
        Physics = AddSystem(new PhysicsWorld(this));
    }

    [ThreadStatic] private static EngineHost? _current;
    // The host that was current when this one was made (a proving run inside a game); current again on disposal.
    private readonly EngineHost? _outer;

    /// <summary>This host's class-wide state, one slot per <see cref="HostLocal{T}"/>.</summary>
    internal volatile object?[] LocalSlots = [];

    private readonly object _localsGate = new();

    /// <summary>Stores <paramref name="cell"/> in <paramref name="slot"/> unless another thread got there first (a scene
    /// built ahead on a worker reads host-wide state too); returns the cell the slot holds.</summary>
    internal object StoreLocal(int slot, object cell)
    {
        lock (_localsGate)
        {
            var slots = LocalSlots;
            if (slot < slots.Length && slots[slot] is { } stored) return stored;
            if (slot >= slots.Length)
            {
                var grown = new object?[Math.Max(slot + 1, slots.Length * 2)];
                slots.CopyTo(grown, 0);
                slots = grown;
            }
            slots[slot] = cell;
            // Readers take the array without the lock: a grown one is filled before it is published.
            LocalSlots = slots;
            return cell;
        }
    }

    /// <summary>Makes <paramref name="host"/> the current host of the calling thread (a worker building for it).</summary>
    internal static void BindToThisThread(EngineHost? host) => _current = host;

    /// <summary>The host running on this thread (the newest one created, or the one in a frame), for class-wide
    /// game code that has no object at hand, such as a registry that must spawn itself.</summary>
    public static EngineHost? Current => _current is { _disposed: false } h ? h : null;

    public EngineOptions Options { get; }
    public Log Log { get; }
    public GameTime Time { get; }
    /// <summary>The random source of this run; components split their own streams from it.</summary>
    public RandomSource Random { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public FrameStats Stats { get; }
    /// <summary>Events and extra sections for the run report.</summary>
    public RunEvents Events { get; }
    /// <summary>Messages the player sees on screen over every scene.</summary>
    public PlayerNotices Notices { get; }
    /// <summary>The player's saved progress (in memory when the host has no data folder).</summary>
    public ProgressStore Progress { get; }
    public Scene ActiveScene { get; internal set; }
    public bool QuitRequested { get; private set; }
    public int? ExitCode { get; private set; }
    public IReadOnlyList<IEngineSystem> Systems => _systems;

    /// <summary>Grows whenever an object of this host gets a new parent; what depends on the hierarchy compares it.</summary>
    internal int HierarchyChanges;

    /// <summary>Grows whenever a component starts or stops listening (added, enabled, disabled, activated with its
    /// object, destroyed) or an object leaves its parent; with <see cref="HierarchyChanges"/> it tells the UI when
    /// its layout may be stale.</summary>
    internal int StructureChanges;

    /// <summary>Grows on renames, retags, activation and roots joining or leaving a scene.</summary>
    internal int LookupChanges;

    /// <summary>Changes whenever what a search by name, tag or path can find may have changed (objects added,
    /// removed, moved, renamed, retagged, activated, components coming and going). A component that keeps what it
    /// found compares this to know when to search again.</summary>
    public int SceneVersion => LookupChanges + HierarchyChanges + StructureChanges;

    /// <summary>Grows on renames, on roots joining or leaving a scene and on objects leaving their parent to be destroyed.</summary>
    internal int NamingChanges;

    /// <summary>Changes whenever an object may have joined or left the scene, moved in it or been renamed, but not when
    /// objects are only switched on or off: a component that keeps what a search by name found, active or not, compares
    /// this to know when to search again.</summary>
    public int NamesVersion => NamingChanges + HierarchyChanges;

    /// <summary>The physics world; registered as the first engine system.</summary>
    public PhysicsWorld Physics { get; }

    private UiSystem? _ui;
    /// <summary>The UI system; a run set up without one gets one on first use (layout and events, drawing with a window).</summary>
    public UiSystem Ui => _ui ??= GetSystem<UiSystem>() ?? AddSystem(new UiSystem(this));
    internal UiSystem? ExistingUi => _ui ??= GetSystem<UiSystem>();

    private InputSystem? _input;
    /// <summary>The input system; a run set up without one gets a device-less one on first use, so every read is zero.</summary>
    public InputSystem Input => _input ??= GetSystem<InputSystem>() ?? AddSystem(new InputSystem(this, null));

    private AudioSystem? _audio;
    /// <summary>The audio system. When the setup added none (tests, tools), a silent one joins on first use.</summary>
    public AudioSystem Audio => _audio ??= GetSystem<AudioSystem>() ?? AddSystem(new AudioSystem(this, useDevice: false));

    private AdvertService? _ads;
    /// <summary>The local advert service; made on first use with default settings when the run set none up.</summary>
    public AdvertService Ads => _ads ??= GetSystem<AdvertService>() ?? AddSystem(new AdvertService(this));

    private PlatformServices? _platform;
    /// <summary>Links, reachability, the share sheet, screen keep-awake and quitting.</summary>
    public PlatformServices Platform => _platform ??= new PlatformServices(this);

    /// <summary>Cameras, lights and renderers that are alive in this host (headless hosts have them too: visibility,
    /// particles, trails).</summary>
    public RenderWorld Rendering { get; } = new();

    /// <summary>Lighting and atmosphere of the running scene.</summary>
    public RenderSettings RenderSettings { get; } = new();

    /// <summary>Global shader values (the curved-world bend among them).</summary>
    public ShaderGlobals ShaderGlobals { get; } = new();

    /// <summary>The quality levels and the current one.</summary>
    public QualitySettings Quality { get; } = new();

    /// <summary>Sets the lighting, atmosphere and bend of the running scene to <paramref name="look"/>; the scene
    /// manager calls it with a scene's look when the scene becomes active.</summary>
    public void ApplyLook(SceneLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        RenderSettings.Apply(look);
        ShaderGlobals.Reset();
        ShaderGlobals.SetFloat(Shader.CurvatureXId, look.Curvature.X);
        ShaderGlobals.SetFloat(Shader.CurvatureYId, look.Curvature.Y);
        ShaderGlobals.SetFloat(Shader.DistId, look.Curvature.Distance);
    }

    /// <summary>Registers an engine system; its stages run in registration order.</summary>
    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : class
    {
        for (var i = 0; i < _systems.Count; i++)
            if (_systems[i] is T t) return t;
        return null;
    }

    /// <summary>Asks the loop to stop after this frame.</summary>
    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode ??= exitCode;
    }

    /// <summary>Runs one frame, measuring its length from the wall clock (or the fixed frame time).</summary>
    public void RunFrame()
    {
        if (!_frameClock.IsRunning) { _frameClock.Start(); _lastFrameTicks = 0; }
        var now = _frameClock.ElapsedTicks;
        var measured = _lastFrameTicks == 0 && Time.FrameCount == 0 ? 0f : (float)((now - _lastFrameTicks) / (double)Stopwatch.Frequency);
        _lastFrameTicks = now;
        RunFrame(measured);
    }

    /// <summary>Runs one frame that lasted <paramref name="measuredSeconds"/> of wall-clock time.</summary>
    public void RunFrame(float measuredSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _current = this;
        var frameStart = Stopwatch.GetTimestamp();
        var allocStart = GC.GetAllocatedBytesForCurrentThread();
        Time.BeginFrame(measuredSeconds);

        // 1. input
        for (var i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.ReadInput());

        // 2. physics steps
        RunPendingStarts();
        RunPhysicsSteps();

        // 3. first-frame hooks, then frame hooks
        RunPendingStarts();
        RunHooks(_updateHooks, HookMask.Update);

        // 4. routines waiting for the next frame or for time, and delayed calls
        Routines.ResumeFrame();

        // 5. after-frame hooks
        RunHooks(_afterUpdateHooks, HookMask.AfterUpdate);

        // 6. rendering and UI
        for (var i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.BeginRender());
        for (var i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.Render());
        for (var i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.EndRender());
        var presentStart = Stopwatch.GetTimestamp();
        for (var i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.Present());
        var presentTicks = Stopwatch.GetTimestamp() - presentStart;

        // 7. routines waiting for the end of the frame
        Routines.ResumeEndOfFrame();

        // 8. destruction and scene changes
        ProcessDestroyQueue();
        Scenes.ProcessPending();
        _physicsHooks.Compact(SetPhysicsSlot);
        _updateHooks.Compact(SetUpdateSlot);
        _afterUpdateHooks.Compact(SetAfterUpdateSlot);
        _listening.Compact(SetListeningSlot);

        Stats.RecordFrame(Stopwatch.GetTimestamp() - frameStart - presentTicks, presentTicks, GC.GetAllocatedBytesForCurrentThread() - allocStart, Time.FrameSeconds);
    }

    private void RunPhysicsSteps()
    {
        var fixedDt = Time.FixedDeltaTime;
        if (fixedDt <= 0f) return;
        var steps = 0;
        while (Time.PhysicsAccumulator >= fixedDt - 1e-6 && steps < Time.MaxPhysicsStepsPerFrame)
        {
            var stepStart = Stopwatch.GetTimestamp();
            Time.InPhysicsStep = true;
            try
            {
                RunHooks(_physicsHooks, HookMask.PhysicsStep);
                Routines.ResumePhysicsStep();
                for (var i = 0; i < _systems.Count; i++)
                {
                    try { _systems[i].PhysicsStep(fixedDt); }
                    catch (Exception e) { Log.Error($"{_systems[i].GetType().Name} physics step failed: {e}"); }
                }
                Time.AdvancePhysics();
            }
            finally { Time.InPhysicsStep = false; }
            Time.PhysicsAccumulator -= fixedDt;
            steps++;
            Stats.RecordPhysicsStep(Stopwatch.GetTimestamp() - stepStart);
            // Components that came alive during the step start before the next one.
            RunPendingStarts();
        }
        // Past the bound the backlog is dropped: the game slows down instead of spiralling.
        if (steps == Time.MaxPhysicsStepsPerFrame && Time.PhysicsAccumulator >= fixedDt) Time.PhysicsAccumulator %= fixedDt;
    }

    private void RunHooks(HookList list, HookMask hook)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null || !c.IsStarted || !c.IsListening) continue;
            Debug.Assert(!c.IsDestroyed, $"destroyed component {c.GetType().Name} still hooked");
            try
            {
                switch (hook)
                {
                    case HookMask.PhysicsStep: c.RunPhysicsStep(); break;
                    case HookMask.Update: c.RunUpdate(); break;
                    case HookMask.AfterUpdate: c.RunAfterUpdate(); break;
                }
            }
            catch (Exception e) { LogHookFailure(c, hook.ToString(), e); }
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0) return;
        // Starts may enable further components; those join the list and start in this pass too.
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var c = _pendingStarts[i];
            c.PendingStart = false;
            if (c.IsStarted || !c.IsListening || c.IsDestroyed) continue;
            c.Flags |= ComponentFlags.Started;
            Call(c, _startHook, "Start");
        }
        _pendingStarts.Clear();
    }

    private void Guard(IEngineSystem system, Action<IEngineSystem> stage)
    {
        try { stage(system); }
        catch (Exception e) { Log.Error($"{system.GetType().Name} failed: {e}"); }
    }

    internal void Call(Component c, Action<Component> hook, string hookName)
    {
        try { hook(c); }
        catch (Exception e) { LogHookFailure(c, hookName, e); }
    }

    private void LogHookFailure(Component c, string hook, Exception e) =>
        Log.Error($"[{c.Name}] {c.GetType().Name}.{hook} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Tells every listening component that the app was paused (focus lost) or resumed.</summary>
    public void SetAppPaused(bool paused)
    {
        for (var i = 0; i < _listening.Count; i++)
        {
            var c = _listening[i];
            if (c is null || !c.IsListening) continue;
            try { c.RunAppPause(paused); }
            catch (Exception e) { LogHookFailure(c, "AppPause", e); }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        for (var i = _systems.Count - 1; i >= 0; i--) Guard(_systems[i], static s => s.Shutdown());
        _disposed = true;
        if (_current == this) _current = _outer;
        Log.Dispose();
    }
}
