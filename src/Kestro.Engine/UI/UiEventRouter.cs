/*
 * Keeps one state object per pointer id from frame to frame and turns the differences to what the
 * source now reports into handler calls. Process reads the source, runs Update on each reported
 * pointer, then releases and recycles those no longer reported. Update settles the hover target
 * first, because a press takes its target from it and a click is checked against it. Handler calls
 * go through Send, which logs an exception so the remaining pointers are still processed.
 */
namespace Kestro.Engine;

/// <summary>Turns the pointers of each frame into enter, exit, down, up, click and drag calls on the handlers under them.
/// A click needs the pointer to come up over the same handler it went down on. Inactive handlers get nothing.</summary>
internal sealed class UiEventRouter
{
    private readonly UiSystem _ui;
    private readonly Log _log;
    private readonly List<UiPointer> _frame = new();
    private readonly List<PointerEventData> _pointers = new();
    /// <summary>
    /// Retired states, handed out again by Acquire instead of allocating new ones.
    /// </summary>
    private readonly Stack<PointerEventData> _spare = new();

    public UiEventRouter(UiSystem ui, Log log)
    {
        _ui = ui;
        _log = log;
    }

    public IReadOnlyList<PointerEventData> Pointers => _pointers;

    public void Process(IUiPointerSource source)
    {
        source.ReadPointers(_frame);
        for (var i = 0; i < _pointers.Count; i++) _pointers[i].Seen = false;
        for (var i = 0; i < _frame.Count; i++)
        {
            var p = _frame[i];
            var state = Find(p.Id);
            var isNew = state is null;
            state ??= Acquire(p.Id, p.Position);
            state.Seen = true;
            Update(state, p.Position, p.IsDown, isNew);
        }
        // Pointers gone from the source (a finger lifted or canceled): released where they were, without a click.
        for (var i = _pointers.Count - 1; i >= 0; i--)
        {
            // Walking backwards keeps the indices still to visit valid after RemoveAt.
            var state = _pointers[i];
            if (state.Seen) continue;
            // Does nothing for a finger already reported as up, since that report cleared IsDown;
            // the hover exit below still follows.
            Release(state, click: false);
            SetHover(state, null);
            _pointers.RemoveAt(i);
            _spare.Push(state);
        }
    }

    /// <summary>Forgets every pointer (after a scene change the old handlers are gone).</summary>
    public void Reset()
    {
        // Handlers get no up or exit call here; the states are only cleared and recycled.
        for (var i = 0; i < _pointers.Count; i++)
        {
            _pointers[i].PressTarget = null;
            _pointers[i].HoverTarget = null;
            _pointers[i].IsDown = false;
            _spare.Push(_pointers[i]);
        }
        _pointers.Clear();
    }

    private void Update(PointerEventData state, Vector2 position, bool down, bool isNew)
    {
        // Needs the old Position, so it comes before the assignment: from (10, 10) to (14, 10)
        // gives (4, 0).
        state.Delta = isNew ? Vector2.Zero : position - state.Position;
        state.Position = position;
        // A handler disabled while held loses the press for good, so enabling it again before the
        // release brings no click.
        if (!IsLive(state.PressTarget)) state.PressTarget = null;
        if (!IsLive(state.HoverTarget)) state.HoverTarget = null;

        SetHover(state, _ui.HandlerAt(position));
        if (down && !state.IsDown)
        {
            state.IsDown = true;
            state.PressPosition = position;
            // Null over empty space; the drags and the release of that press then reach no
            // handler.
            state.PressTarget = state.HoverTarget;
            if (state.PressTarget is { } target) Send(target, state, static (h, e) => h.OnPointerDown(e));
        }
        else if (down)
        {
            if (state.Delta != Vector2.Zero && state.PressTarget is { } target) Send(target, state, static (h, e) => h.OnDrag(e));
        }
        else if (state.IsDown)
        {
            Release(state, click: true);
        }
    }

    private void Release(PointerEventData state, bool click)
    {
        if (!state.IsDown) return;
        // Cleared before the calls, so OnPointerUp and OnPointerClick already see IsDown false and
        // PressTarget null.
        state.IsDown = false;
        var target = state.PressTarget;
        state.PressTarget = null;
        if (target is null || !IsLive(target)) return;
        Send(target, state, static (h, e) => h.OnPointerUp(e));
        // Liveness is checked again because OnPointerUp may have disabled the target.
        if (click && ReferenceEquals(target, state.HoverTarget) && IsLive(target)) Send(target, state, static (h, e) => h.OnPointerClick(e));
    }

    private void SetHover(PointerEventData state, IPointerHandler? hover)
    {
        if (ReferenceEquals(hover, state.HoverTarget)) return;
        var old = state.HoverTarget;
        // Set before the calls, so OnPointerExit already sees the new HoverTarget.
        state.HoverTarget = hover;
        if (old is not null && IsLive(old)) Send(old, state, static (h, e) => h.OnPointerExit(e));
        if (hover is not null) Send(hover, state, static (h, e) => h.OnPointerEnter(e));
    }

    /// <summary>
    /// A handler that is not a Component counts as not live.
    /// </summary>
    private static bool IsLive(IPointerHandler? handler) => handler is Component { IsActiveAndEnabled: true };

    private void Send(IPointerHandler handler, PointerEventData state, Action<IPointerHandler, PointerEventData> call)
    {
        try { call(handler, state); }
        catch (Exception e) { _log.Error($"UI pointer handler {handler.GetType().Name} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    private PointerEventData? Find(int id)
    {
        for (var i = 0; i < _pointers.Count; i++) if (_pointers[i].PointerId == id) return _pointers[i];
        return null;
    }

    private PointerEventData Acquire(int id, Vector2 position)
    {
        var state = _spare.Count > 0 ? _spare.Pop() : new PointerEventData();
        state.PointerId = id;
        state.Position = position;
        state.Delta = Vector2.Zero;
        state.IsDown = false;
        state.PressTarget = null;
        state.HoverTarget = null;
        _pointers.Add(state);
        return state;
    }
}
