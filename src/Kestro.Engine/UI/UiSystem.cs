using Raylib_cs;

namespace Kestro.Engine;

/// <summary>The UI: lays out every canvas from its reference resolution to the window, routes pointers to the
/// elements under them (in the input stage, after the input system), and draws the canvases and world labels
/// over the 3-D view (in the render stage). Layout and events work without a window; drawing needs one.</summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly EngineHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<WorldLabel> _labels = new();
    private readonly List<UiElement> _drawList = new();
    private readonly List<UiElement> _hits = new();
    private readonly UiEventRouter _router;
    private readonly List<NoticeText> _noticeTexts = new();
    private const float NoticeFontSize = 22f;
    private const float NoticePadding = 10f;
    private const float NoticeWidthFraction = 0.8f;
    private static readonly Color NoticePlate = new(0.08f, 0.08f, 0.1f, 0.88f);
    private static readonly Color NoticeColour = new(1f, 0.93f, 0.7f);
    private UiPainter? _painter;
    private IScreenProjector? _projector;
    private bool _projectorSearched;
    // What the latest layout was made from; a layout is redone only when one of these moved.
    private bool _layoutStale = true;
    private int _laidOutHierarchy = -1, _laidOutStructure = -1;
    private Vector2 _laidOutScreen;
    private readonly List<(Vector2 Reference, float Match, int Order)> _laidOutCanvases = new();

    /// <summary>A UI system reading pointers from <paramref name="pointers"/> (the host's input system when null).</summary>
    public UiSystem(EngineHost host, IUiPointerSource? pointers = null)
    {
        _host = host;
        Pointers = pointers ?? new InputPointerSource(host.Input);
        Fonts = new UiFonts(host.Log);
        _router = new UiEventRouter(this, host.Log);
    }

    /// <summary>Where pointers come from.</summary>
    public IUiPointerSource Pointers { get; set; }
    public UiFonts Fonts { get; }

    /// <summary>The window size in pixels; read from the window each frame when there is one, else set by the caller.</summary>
    public Vector2 ScreenSize { get; set; } = new(Canvas.DefaultReferenceWidth, Canvas.DefaultReferenceHeight);

    /// <summary>Projection for world labels; when unset, the first engine system that implements <see cref="IScreenProjector"/>,
    /// else the active camera.</summary>
    public IScreenProjector? Projector
    {
        get
        {
            if (_projector is null && !_projectorSearched)
            {
                _projectorSearched = true;
                _projector = _host.GetSystem<IScreenProjector>() ?? new ActiveCameraProjector(_host, this);
            }
            return _projector;
        }
        set => _projector = value;
    }

    public IReadOnlyList<Canvas> Canvases => _canvases;
    /// <summary>Every element of the latest layout, back to front.</summary>
    public IReadOnlyList<UiElement> DrawOrder => _drawList;

    /// <summary>The state of each pointer the UI knows this frame.</summary>
    public IReadOnlyList<PointerEventData> PointerStates => _router.Pointers;

    private bool CanDraw => !_host.Options.Headless && Raylib.IsWindowReady();

    void IEngineSystem.ReadInput()
    {
        ReadScreenSize();
        EnsureLayout();
        ProjectLabels();
        _router.Process(Pointers);
    }

    void IEngineSystem.Render()
    {
        if (!CanDraw) return;
        ReadScreenSize();
        EnsureLayout();
        ProjectLabels();
        _painter ??= new UiPainter(Fonts, _host.Log);
        var heightScale = ScreenSize.Y / WorldLabel.ReferenceHeight;
        for (var i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            if (label.ScreenPosition is { } at) _painter.DrawLabel(label, at, label.FontSize * heightScale, WorldLabel.BackgroundPadding * heightScale);
        }
        for (var i = 0; i < _drawList.Count; i++)
        {
            var e = _drawList[i];
            e.Draw(_painter, e.RectTransform.Canvas?.ScaleFactor ?? 1f);
        }
        DrawNotices(heightScale);
        // Hand the batched shapes to the GPU now, so a screenshot read before presenting sees the whole UI.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The player's notices over everything else, stacked down from the top of the window.</summary>
    private void DrawNotices(float heightScale)
    {
        var notices = _host.Notices.Current;
        var pixelSize = NoticeFontSize * heightScale;
        var padding = NoticePadding * heightScale;
        var maxChars = Math.Max(20, (int)(ScreenSize.X * NoticeWidthFraction / (pixelSize * UiFonts.ApproximateAdvanceEm)));
        var top = padding * 2f;
        for (var i = 0; i < notices.Count; i++)
        {
            while (_noticeTexts.Count <= i) _noticeTexts.Add(new NoticeText());
            var text = _noticeTexts[i];
            if (!ReferenceEquals(text.Source, notices[i].Text) || text.MaxChars != maxChars)
            {
                text.Source = notices[i].Text;
                text.MaxChars = maxChars;
                text.Buffer.Set(Wrap(notices[i].Text, maxChars));
            }
            _painter!.DrawNotice(text.Buffer, new Rect(0f, top, ScreenSize.X, 0f), pixelSize, padding, NoticePlate, NoticeColour);
            top += text.Buffer.LineCount * pixelSize * UiText.DefaultLineSpacing + padding * 3f;
        }
    }

    /// <summary>Breaks a text at spaces into lines of at most <paramref name="maxChars"/> characters.</summary>
    internal static string Wrap(string text, int maxChars)
    {
        var lines = new System.Text.StringBuilder();
        var line = 0;
        foreach (var word in text.Split(' '))
        {
            if (line > 0 && line + 1 + word.Length > maxChars) { lines.Append('\n'); line = 0; }
            else if (line > 0) { lines.Append(' '); line++; }
            lines.Append(word);
            line += word.Length;
        }
        return lines.ToString();
    }

    private sealed class NoticeText
    {
        public readonly TextBuffer Buffer = new();
        public string? Source;
        public int MaxChars;
    }

    void IEngineSystem.SceneChanged(Scene scene)
    {
        _router.Reset();
        // Found (or made) now rather than when the first coin picked up mid-drive asks where it is on screen.
        _ = Projector;
    }

    void IEngineSystem.Shutdown()
    {
        if (CanDraw) Fonts.Dispose();
    }

    private void ReadScreenSize()
    {
        Fonts.UseNative = CanDraw;
        if (!Fonts.UseNative) return;
        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (size.X > 0f && size.Y > 0f) ScreenSize = size;
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        _layoutStale = true;
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _layoutStale = true;
    }

    internal void AddLabel(WorldLabel label)
    {
        if (!_labels.Contains(label)) _labels.Add(label);
    }

    internal void RemoveLabel(WorldLabel label) => _labels.Remove(label);

    /// <summary>Lays out every active canvas for the current <see cref="ScreenSize"/> and rebuilds the draw order.</summary>
    public void UpdateLayout()
    {
        _layoutStale = false;
        _laidOutHierarchy = _host.HierarchyChanges;
        _laidOutStructure = _host.StructureChanges;
        _laidOutScreen = ScreenSize;
        _laidOutCanvases.Clear();
        for (var i = 0; i < _canvases.Count; i++)
            _laidOutCanvases.Add((_canvases[i].ReferenceResolution, _canvases[i].MatchWidthOrHeight, _canvases[i].SortOrder));
        LayoutCount++;
        _drawList.Clear();
        SortCanvases();
        for (var i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var scale = Canvas.ComputeScale(ScreenSize, canvas.ReferenceResolution, canvas.MatchWidthOrHeight);
            canvas.ScaleFactor = scale;
            canvas.Rect = new Rect(0f, 0f, ScreenSize.X / scale, ScreenSize.Y / scale);
            LayoutNode(canvas.Object, canvas.Rect, canvas);
        }
        ProjectLabels();
    }

    private void SortCanvases()
    {
        _sorted.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            // Insertion keeps canvases of equal order in the order they came alive.
            var c = _canvases[i];
            var at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].SortOrder > c.SortOrder) at--;
            _sorted.Insert(at, c);
        }
    }

    private void LayoutNode(SceneObject node, Rect parentRect, Canvas canvas)
    {
        var rect = parentRect;
        var rt = node.GetComponent<RectTransform>();
        if (rt is not null)
        {
            // The canvas's own node always covers the window.
            if (!ReferenceEquals(node, canvas.Object)) rect = rt.ComputeIn(parentRect);
            rt.Rect = rect;
            rt.ScreenRect = rect.Scaled(canvas.ScaleFactor);
            rt.Canvas = canvas;
        }
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UiElement { IsActiveAndEnabled: true } e) _drawList.Add(e);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A nested canvas is a layer of its own, laid out from the window.
            if (!child.ActiveSelf || child.IsDestroyed || child.GetComponent<Canvas>() is not null) continue;
            LayoutNode(child, rect, canvas);
        }
    }

    private void ProjectLabels()
    {
        var projector = _labels.Count > 0 ? Projector : null;
        for (var i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            label.ScreenPosition = projector is not null && projector.TryWorldToScreen(label.WorldPoint, out var at) ? at : null;
        }
    }

    /// <summary>Layouts done so far (each only when something changed).</summary>
    public int LayoutCount { get; private set; }

    /// <summary>Marks the layout stale: a rectangle's settings changed.</summary>
    internal void InvalidateLayout() => _layoutStale = true;

    private bool LayoutIsStale()
    {
        if (_layoutStale || _laidOutHierarchy != _host.HierarchyChanges || _laidOutStructure != _host.StructureChanges
            || _laidOutScreen != ScreenSize || _laidOutCanvases.Count != _canvases.Count) return true;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (_laidOutCanvases[i] != (c.ReferenceResolution, c.MatchWidthOrHeight, c.SortOrder)) return true;
        }
        return false;
    }

    private void EnsureLayout()
    {
        if (LayoutIsStale()) UpdateLayout();
    }

    /// <summary>Every element that takes pointer hits under <paramref name="screenPoint"/>, topmost first, into
    /// <paramref name="results"/> (cleared first); returns how many.</summary>
    public int RaycastAll(Vector2 screenPoint, List<UiElement> results)
    {
        results.Clear();
        EnsureLayout();
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var e = _drawList[i];
            if (e.RaycastTarget && e.IsActiveAndEnabled && e.HitTest(screenPoint)) results.Add(e);
        }
        return results.Count;
    }

    /// <summary>The topmost element that takes pointer hits under <paramref name="screenPoint"/>, or null.</summary>
    public UiElement? Raycast(Vector2 screenPoint)
    {
        EnsureLayout();
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var e = _drawList[i];
            if (e.RaycastTarget && e.IsActiveAndEnabled && e.HitTest(screenPoint)) return e;
        }
        return null;
    }

    /// <summary>Whether any element that takes pointer hits lies under <paramref name="screenPoint"/>.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>Whether any current pointer (mouse or finger) is over an element that takes pointer hits.</summary>
    public bool IsAnyPointerOverUi
    {
        get
        {
            var pointers = _router.Pointers;
            for (var i = 0; i < pointers.Count; i++)
                if (IsPointerOverUi(pointers[i].Position)) return true;
            return false;
        }
    }

    /// <summary>The first pointer handler from the topmost hit element up through its parents, or null.</summary>
    internal IPointerHandler? HandlerAt(Vector2 screenPoint)
    {
        var hit = Raycast(screenPoint);
        for (var node = hit?.Object; node is not null; node = node.Parent)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is IPointerHandler h and Component { IsActiveAndEnabled: true }) return h;
        }
        return null;
    }
}
