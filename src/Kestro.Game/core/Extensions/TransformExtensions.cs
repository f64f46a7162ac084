using System.Numerics;
using Kestro.Engine;

/// <summary>Placement helpers for scene objects.</summary>
public static class TransformExtensions
{
    public static void SetGlobalX(this SceneObject node, float v) { var p = node.Position; p.X = v; node.Position = p; }
    public static void SetGlobalY(this SceneObject node, float v) { var p = node.Position; p.Y = v; node.Position = p; }
    public static void SetGlobalZ(this SceneObject node, float v) { var p = node.Position; p.Z = v; node.Position = p; }
    public static void SetLocalX(this SceneObject node, float v) { var p = node.LocalPosition; p.X = v; node.LocalPosition = p; }
    public static void SetLocalY(this SceneObject node, float v) { var p = node.LocalPosition; p.Y = v; node.LocalPosition = p; }
    public static void SetLocalZ(this SceneObject node, float v) { var p = node.LocalPosition; p.Z = v; node.LocalPosition = p; }

    /// <summary>Replace x, y or z of a UI rectangle's anchored position (z is its depth, the object's local z).</summary>
    public static void SetAnchoredX(this RectTransform rect, float v) { var p = rect.AnchoredPosition; p.X = v; rect.AnchoredPosition = p; }
    public static void SetAnchoredY(this RectTransform rect, float v) { var p = rect.AnchoredPosition; p.Y = v; rect.AnchoredPosition = p; }
    public static void SetAnchoredZ(this RectTransform rect, float v) => rect.Object.SetLocalZ(v);

    /// <summary>True when <paramref name="parent"/> is an ancestor of <paramref name="node"/> (the node itself does not count).</summary>
    public static bool CheckParent(this SceneObject node, SceneObject? parent)
    {
        if (parent is null) return false;
        for (var p = node.Parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, parent)) return true;
        return false;
    }

    /// <summary>The <typeparamref name="T"/> on the highest ancestor that has one; the node itself is not examined.</summary>
    public static T? GetTopmostParentComponent<T>(this SceneObject node) where T : class
    {
        T? found = null;
        for (var p = node.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<T>() is { } c) found = c;
        return found;
    }
}
