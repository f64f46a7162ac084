using Kestro.Engine;

namespace Kestro;

/// <summary>A drawer of further buttons that glides vertically between a closed and an open height when its open
/// and close buttons are clicked; only the button that makes sense in the current state is shown.</summary>
public sealed class MobileButtonsPanel : Component
{
    public const float DefaultOpenCloseSpeed = 1000f;

    /// <summary>Anchored height when closed.</summary>
    public float CloseY;
    /// <summary>Anchored height when open.</summary>
    public float OpenY;
    /// <summary>Glide speed in UI units per second.</summary>
    public float OpenCloseSpeed = DefaultOpenCloseSpeed;
    public UiButton? OpenButton;
    public UiButton? CloseButton;

    /// <summary>The drawer's own rectangle.</summary>
    public RectTransform? RectTR { get; private set; }
    /// <summary>The height the drawer glides to.</summary>
    public float TargetY { get; private set; }
    /// <summary>Whether the drawer is open or opening.</summary>
    public bool IsOpen { get; private set; }

    private Action? _open, _close;

    protected override void OnStart()
    {
        OpenButton?.SetActive(true);
        CloseButton?.SetActive(false);
        RectTR = GetComponent<RectTransform>();
        if (RectTR is null) Log.Error($"[{Object.Name}] MobileButtonsPanel needs a RectTransform on its object; it cannot slide");
        else RectTR.SetAnchoredY(CloseY);
        TargetY = CloseY;
        _open = Open;
        _close = Close;
        OpenButton?.OnClick.AddListener(_open);
        CloseButton?.OnClick.AddListener(_close);
    }

    protected override void OnUpdate()
    {
        if (RectTR is null) return;
        var y = RectTR.AnchoredPosition.Y;
        if (y != TargetY) RectTR.SetAnchoredY(GameMath.MoveTowards(y, TargetY, OpenCloseSpeed * Time.DeltaTime));
    }

    protected override void OnDestroyed()
    {
        if (_open is not null) OpenButton?.OnClick.RemoveListener(_open);
        if (_close is not null) CloseButton?.OnClick.RemoveListener(_close);
    }

    /// <summary>Starts gliding open (the open button's click).</summary>
    public void Open()
    {
        TargetY = OpenY;
        IsOpen = true;
        OpenButton?.SetActive(false);
        CloseButton?.SetActive(true);
    }

    /// <summary>Starts gliding closed (the close button's click).</summary>
    public void Close()
    {
        TargetY = CloseY;
        IsOpen = false;
        OpenButton?.SetActive(true);
        CloseButton?.SetActive(false);
    }
}
