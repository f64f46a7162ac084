using Kestro.Engine;

/// <summary>Activation and layer helpers.</summary>
public static class OtherExtentions
{
    /// <summary>Activates or deactivates the object that owns <paramref name="component"/>.</summary>
    public static void SetActive(this Component component, bool value) => component.Object.SetActive(value);

    /// <summary>Sets the layer of the object and then, depth first in child order, of every descendant.</summary>
    public static void SetLayerRecursively(this SceneObject obj, int layer)
    {
        obj.Layer = layer;
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) children[i].SetLayerRecursively(layer);
    }
}
