namespace Kestro.Engine;

/// <summary>Draws bodies that ask for it (<see cref="RigidBody.Interpolate"/>), and everything they carry, between their
/// last two physics steps, so motion stays smooth when frames and 50 Hz steps do not line up.</summary>
public sealed class InterpolatedRenderPoses(PhysicsWorld physics) : IRenderPoseProvider
{
    public bool TryGetRenderMatrix(SceneObject obj, out Matrix4x4 localToWorld)
    {
        var body = InterpolatedBodyOf(obj);
        if (body is null)
        {
            localToWorld = default;
            return false;
        }
        localToWorld = obj.LocalToWorld * Carry(body, physics.InterpolationAlpha);
        return true;
    }

    // From the body's placement to its drawn pose, worked out once for all the renderers it carries (and again only
    // when the body steps, moves or the frame's blend changes).
    private static Matrix4x4 Carry(RigidBody body, float alpha)
    {
        var placement = body.Object.PlacementVersion;
        if (body.RenderCarryPose != body.PoseVersion || body.RenderCarryPlacement != placement || body.RenderCarryAlpha != alpha)
        {
            body.RenderCarry = body.Object.WorldToLocal * BodyMatrix(body, alpha);
            body.RenderCarryPose = body.PoseVersion;
            body.RenderCarryPlacement = placement;
            body.RenderCarryAlpha = alpha;
        }
        return body.RenderCarry;
    }

    /// <summary>Where <paramref name="body"/> is drawn this frame: its pose between the last two steps.</summary>
    public static Matrix4x4 BodyMatrix(RigidBody body, float alpha)
    {
        var (position, rotation) = body.GetInterpolatedPose(alpha);
        return Matrix4x4.CreateScale(body.Object.LossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
    }

    /// <summary>The nearest body on the object or above it, when that body is interpolated. The nearest body is kept on
    /// the object until the hierarchy or the set of live components changes, so steady frames do not walk up.</summary>
    private static RigidBody? InterpolatedBodyOf(SceneObject obj)
    {
        var host = obj.Host;
        var key = host is null ? long.MinValue : ((long)host.HierarchyChanges << 32) | (uint)host.StructureChanges;
        if (obj.NearestBodyKey != key || host is null)
        {
            obj.NearestBody = NearestBody(obj);
            obj.NearestBodyKey = key;
        }
        var body = obj.NearestBody;
        return body is { Interpolate: true } ? body : null;
    }

    private static RigidBody? NearestBody(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is RigidBody body && body.IsActiveAndEnabled) return body;
        }
        return null;
    }
}
