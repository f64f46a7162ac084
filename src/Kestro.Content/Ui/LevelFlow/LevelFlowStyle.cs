using System.Numerics;
using Kestro.Content.Scenes.MainMenu;
using Kestro.Engine;

namespace Kestro.Content.Ui.LevelFlow;

/// <summary>Sizes, colours and placements of the finish and failure screens; colours come from the menu's style.</summary>
public static class LevelFlowStyle
{
    public const int SortOrder = 40;
    public const float BannerTextSize = 64f;
    public const float CardWidth = 560f;
    public const float ButtonHeight = 64f;
    public const float ButtonGap = 14f;
    public const float CoinIconSize = 34f;
    public const float CoinImageSize = 30f;
    public static readonly Vector2 CounterPoint = new(520f, -318f);
    public static readonly Vector2 CounterSize = new(200f, 52f);
    public static readonly Vector2 LevelLabelSize = new(180f, 52f);
    public static readonly Vector2 LoadingBarSize = new(620f, 18f);
    public static readonly Color Victory = MenuStyle.Accent;
    public static readonly Color Failure = MenuStyle.Red;

    /// <summary>Victory view: behind and above the finish, in the finish's frame (m).</summary>
    public static readonly Vector3 VictoryCameraOffset = new(6f, 4.5f, -11f);
    /// <summary>Where the offered car is shown: high above the finish, clear of the track (m).</summary>
    public static readonly Vector3 ClaimStageOffset = new(0f, 60f, 0f);
    /// <summary>Claim view: in front of the offered car, a little above it (m).</summary>
    public static readonly Vector3 ClaimCameraOffset = new(3.5f, 1.8f, 6.5f);
    public static readonly Vector3 PodiumSize = new(6f, 0.4f, 6f);
    public const float CameraDepth = 50f;
    public const float CameraFov = 50f;
    /// <summary>Confetti colours of the six effects.</summary>
    public static readonly Color[] ParticleColours =
    [
        Color.FromHex("#FFC83D"), Color.FromHex("#2E8BFF"), Color.FromHex("#22B573"),
        Color.FromHex("#FFB02E"), Color.FromHex("#E5484D"), Color.FromHex("#FFFFFF"),
    ];
}
