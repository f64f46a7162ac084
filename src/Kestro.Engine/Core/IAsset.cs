namespace Kestro.Engine;

/// <summary>Marks shared data (meshes, materials, clips, curves, configuration assets): copies of a template refer to the same instance.</summary>
public interface IAsset
{
}

/// <summary>A field that a template copy leaves at its constructor default (run-time state, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}

/// <summary>A non-public field that a template copy carries over like a public one (a designer value kept private).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CopiedAttribute : Attribute
{
}
