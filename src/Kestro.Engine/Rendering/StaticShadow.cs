namespace Kestro.Engine;

/// <summary>Soft shadow patches laid once on the ground (under trees, rocks, buildings): the renderer on the same
/// object shows only at quality levels with shadows, and follows a switch of the level at once.</summary>
public sealed class StaticShadow : Component
{
    [NotCopied] private MeshRenderer? _renderer;
    [NotCopied] private Action<int>? _onQualityChanged;

    protected override void OnEnabled()
    {
        _renderer ??= GetComponent<MeshRenderer>();
        _onQualityChanged ??= _ => Follow();
        Host.Quality.Changed += _onQualityChanged;
        Follow();
    }

    protected override void OnDisabled()
    {
        if (_onQualityChanged is not null) Host.Quality.Changed -= _onQualityChanged;
    }

    private void Follow()
    {
        if (_renderer is not null) _renderer.Visible = Host.Quality.Current.Shadows;
    }
}
