using System.Collections;
using Kestro.Engine;

namespace Kestro;

/// <summary>A lamp: breakable glass that glows when on, with an optional light source that shines exactly while it is
/// on. A broken lamp stays dark. The glow either swaps the glass for the glowing material or, with a soft switch,
/// keeps the glowing material and fades its emission in and out.</summary>
public class LightObject : GlassDO
{
    public const float DefaultOnSwitchSpeed = 10f;
    public const float DefaultOffSwitchSpeed = 2f;
    public const float DefaultIntensity = 2f;

    /// <summary>The group the lamp belongs to.</summary>
    public CarLightType CarLightType;
    /// <summary>Optional light source, active exactly while the lamp is on.</summary>
    public Light? LightGO;
    /// <summary>The glowing material of the lamp glass; its emission colour is the colour of the glow.</summary>
    public Material? OnLightMaterial;
    /// <summary>Fade the glow instead of swapping materials.</summary>
    public bool IsSoftSwitch;
    /// <summary>Fade-in rate per second (a 0.1 s fade by default).</summary>
    public float OnSwitchSpeed = DefaultOnSwitchSpeed;
    /// <summary>Fade-out rate per second (a 0.5 s fade by default).</summary>
    public float OffSwitchSpeed = DefaultOffSwitchSpeed;
    /// <summary>Glow strength when on.</summary>
    public float Intensity = DefaultIntensity;
    /// <summary>Lamp state at start.</summary>
    public bool EnableOnStart;

    [NotCopied] private MaterialPropertyBlock? _block;
    [NotCopied] private Material? _materialForSoftSwitch;
    [NotCopied] private RoutineHandle? _softSwitchRoutine;
    // The handle and body of the last fade, run again by the next one: brake lamps switch every few seconds.
    [NotCopied] private RoutineHandle? _fadeHandle;
    [NotCopied] private GlowFade? _fade;
    [NotCopied] private Color _glow;

    /// <summary>Whether the lamp is on.</summary>
    public bool LightIsOn { get; private set; }
    /// <summary>The glow strength last set through the property block (all four channels; rgb scale the glow colour).</summary>
    public Color Glow => _glow;
    /// <summary>Whether a fade is running.</summary>
    public bool IsFading => _softSwitchRoutine is not null;
    /// <summary>The glowing material once the soft switch has been prepared.</summary>
    public Material? MaterialForSoftSwitch => _materialForSoftSwitch;

    public override void InitDamageObject()
    {
        if (IsInited) return;
        base.InitDamageObject();
        _block = new MaterialPropertyBlock();
    }

    protected override void OnStart()
    {
        LightIsOn = !EnableOnStart;
        Switch(EnableOnStart, true);
    }

    /// <summary>With a soft switch the glass keeps the glowing material from now on and only its glow changes.</summary>
    public void TryInitSoftSwitch()
    {
        if (!IsSoftSwitch) return;
        if (!IsInited) InitDamageObject();
        if (Renderer is null || OnLightMaterial is null) return;
        _materialForSoftSwitch = OnLightMaterial;
        if ((uint)GlassMaterialIndex < (uint)Materials.Length)
        {
            Materials[GlassMaterialIndex] = OnLightMaterial;
            Renderer.Materials = Materials;
        }
        // The glowing material must not glow by itself: the lamp's current state sets its glow from now on.
        SetGlow(LightIsOn && !IsDead ? OnGlow : OffGlow);
    }

    private Color OnGlow => new(Intensity, Intensity, Intensity, Intensity);
    private static Color OffGlow => new(0f, 0f, 0f, 1f);

    /// <summary>Toggles the lamp at once.</summary>
    public void Switch() => Switch(!LightIsOn, true);

    /// <summary>Turns the lamp on or off; <paramref name="forceSwitch"/> skips the fade.</summary>
    public void Switch(bool value, bool forceSwitch)
    {
        var on = value && !IsDead;
        if (on == LightIsOn) return;
        LightIsOn = on;
        if (Renderer.IsAlive())
        {
            if (IsSoftSwitch)
            {
                StopFade();
                if (_materialForSoftSwitch is not null) StartFade(on, forceSwitch);
            }
            else if (!IsDead) SwapMaterial(on);
        }
        if (LightGO.IsAlive()) LightGO!.Enabled = on;
    }

    private void SwapMaterial(bool on)
    {
        if ((uint)GlassMaterialIndex >= (uint)Materials.Length) return;
        var material = on ? OnLightMaterial : DefaultGlassMaterial;
        if (material is null) return;
        Materials[GlassMaterialIndex] = material;
        Renderer!.Materials = Materials;
    }

    private void StopFade()
    {
        if (_softSwitchRoutine is null) return;
        StopRoutine(_softSwitchRoutine);
        _softSwitchRoutine = null;
    }

    private void StartFade(bool on, bool forceSwitch)
    {
        var from = on ? new Color(0f, 0f, 0f, Intensity) : new Color(1f, 1f, 1f, 1f);
        var to = on ? OnGlow : OffGlow;
        if (forceSwitch || !Object.IsLive)
        {
            SetGlow(to);
            return;
        }
        _fade ??= new GlowFade(this);
        _fade.Begin(from, to, on ? OnSwitchSpeed : OffSwitchSpeed);
        _fadeHandle = RestartRoutine(_fadeHandle, _fade);
        // A fade that finished at once (a very high rate) has already cleared its handle's work.
        _softSwitchRoutine = _fadeHandle.IsDone ? null : _fadeHandle;
    }

    /// <summary>The glow fade as a routine body, reused for every fade: each frame the glow moves from the start
    /// colour towards the target, then the target is set exactly.</summary>
    private sealed class GlowFade(LightObject owner) : IEnumerator
    {
        private Color _from, _to;
        private float _rate, _t;
        private bool _done;

        /// <summary>Waits one frame between steps.</summary>
        public object? Current => null;

        public void Begin(Color from, Color to, float rate)
        {
            _from = from;
            _to = to;
            _rate = rate;
            _t = 0f;
            _done = false;
        }

        public bool MoveNext()
        {
            if (_done) return false;
            if (_t < 1f)
            {
                owner.SetGlow(Color.Lerp(_from, _to, GameMath.Clamp01(_t)));
                _t += _rate * owner.Time.DeltaTime;
                return true;
            }
            owner.SetGlow(_to);
            owner._softSwitchRoutine = null;
            _done = true;
            return false;
        }

        public void Reset() => _t = 0f;
    }

    /// <summary>The glow through the renderer's property block: the glowing material's emission scaled by the value.</summary>
    private void SetGlow(Color value)
    {
        _glow = value;
        if (!Renderer.IsAlive() || _block is null) return;
        var emission = _materialForSoftSwitch?.EmissionColor ?? OnLightMaterial?.EmissionColor ?? Color.White;
        _block.EmissionColor = new Color(emission.R * value.R, emission.G * value.G, emission.B * value.B, 1f);
        Renderer!.SetPropertyBlock(_block);
    }

    protected override void DoDeath()
    {
        base.DoDeath();
        StopFade();
        LightIsOn = false;
        if (Renderer.IsAlive() && _block is not null)
        {
            _block.EmissionColor = null;
            Renderer!.SetPropertyBlock(_block);
        }
        if (LightGO.IsAlive()) LightGO!.Enabled = false;
    }
}
