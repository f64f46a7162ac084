using System.Numerics;
using Kestro.Engine;

namespace Kestro;

/// <summary>Points of centre-anchored UI objects in canvas units (y down), the space the flying coins move in.</summary>
public static class UiPoints
{
    /// <summary>The object's pivot relative to the canvas centre: its anchored position plus those of its parents.</summary>
    public static Vector2 CanvasPoint(SceneObject? obj)
    {
        var sum = Vector2.Zero;
        for (var o = obj; o is not null; o = o.Parent)
            if (o.GetComponent<RectTransform>() is { } rect) sum += rect.AnchoredPosition;
        return sum;
    }

    /// <summary>A window pixel as a point relative to the canvas centre.</summary>
    public static Vector2 FromScreen(Vector2 screen, Vector2 screenSize, float canvasScale) =>
        (screen - screenSize * 0.5f) / (canvasScale > 0f ? canvasScale : 1f);
}
