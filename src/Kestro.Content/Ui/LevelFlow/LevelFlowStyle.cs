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
    public const float ClaimPanelHeight = 232f;
    /// <summary>Height of the darkened band behind the LEVEL COMPLETE title.</summary>
    public const float TitleBandHeight = 190f;
    public const float CoinIconSize = 34f;
    public const float CoinImageSize = 30f;
    public static readonly Vector2 CounterPoint = new(520f, -318f);
    public static readonly Vector2 CounterSize = new(200f, 52f);
    public static readonly Vector2 LevelLabelSize = new(180f, 52f);
    /// <summary>Space between the pieces stacked at the top centre.</summary>
    public const float TopGap = 10f;
    public static readonly Vector2 LoadingBarSize = new(620f, 18f);
    public static readonly Color Victory = MenuStyle.Accent;
    public static readonly Color Failure = MenuStyle.Red;

    /// <summary>Victory view: behind and above the finish, in the finish's frame (m).</summary>
    public static readonly Vector3 VictoryCameraOffset = new(6f, 4.5f, -11f);
    /// <summary>Where the offered car is shown: high above the finish, clear of the track (m).</summary>
    public static readonly Vector3 ClaimStageOffset = new(0f, 60f, 0f);
    /// <summary>Claim view: in front of the offered car, a little above it (m).</summary>
    public static readonly Vector3 ClaimCameraOffset = new(3.5f, 1.8f, 6.5f);
    /// <summary>The claim stage's floor runs out to near the horizon, so the stage never looks like a slab in the air (m).</summary>
    public const float FloorRadius = 60f;
    public const float FloorThickness = 0.3f;
    public const float TurntableRadius = 3.4f;
    public const float TurntableHeight = 0.12f;
    public static readonly Color FloorColour = Color.FromHex("#B9C3CF");
    public static readonly Color TurntableColour = Color.FromHex("#2B313B");
    public static readonly Color TurntableGlow = new(0.05f, 0.07f, 0.1f);
    /// <summary>A light by the claim camera, so the offered car shows its colours whatever the sun does.</summary>
    public const float KeyLightIntensity = 1.6f;
    public const float KeyLightRange = 22f;
    public const float CameraDepth = 50f;
    public const float CameraFov = 50f;
    /// <summary>Confetti colours of the six effects.</summary>
    public static readonly Color[] ParticleColours =
    [
        Color.FromHex("#FFC83D"), Color.FromHex("#2E8BFF"), Color.FromHex("#22B573"),
        Color.FromHex("#FFB02E"), Color.FromHex("#E5484D"), Color.FromHex("#FFFFFF"),
    ];
}
