using System.Collections;
using Kestro.Engine;

namespace Kestro;

/// <summary>A car's lamps in groups: switches the brake and reversing lamps from the car's state, blinks the turn
/// signals and hazard lights, and repeats every command on <see cref="AdditionalLighting"/> (a coupled trailer's lights).</summary>
public class CarLighting : Component, ICarLighting
{
    public const float DefaultTurnsSwitchHalfRepeatTime = 0.5f;

    /// <summary>Half period of the turn-signal blink, seconds.</summary>
    public float TurnsSwitchHalfRepeatTime = DefaultTurnsSwitchHalfRepeatTime;

    [NotCopied] public readonly List<LightObject> MainLights = new();
    [NotCopied] public readonly List<LightObject> LeftTurnLights = new();
    [NotCopied] public readonly List<LightObject> RightTurnLights = new();
    [NotCopied] public readonly List<LightObject> BrakeLights = new();
    [NotCopied] public readonly List<LightObject> ReverseLights = new();

    [NotCopied] private CarController? _car;
    [NotCopied] private RoutineHandle? _turnsRoutine;
    [NotCopied] private readonly List<LightObject> _activeTurns = new();
    [NotCopied] private readonly List<LightObject> _found = new();
    [NotCopied] private WaitSeconds? _halfPeriod;
    [NotCopied] private readonly Action<int> _onChangeGear;

    public CarLighting() => _onChangeGear = OnChangeGear;

    /// <summary>Raised when a group is switched, with the group and its new state.</summary>
    public event Action<CarLightType, bool>? OnSetActiveLight;

    /// <summary>Whether the brake lamps are on.</summary>
    public bool InBrake { get; private set; }
    /// <summary>Toggle state of the headlights.</summary>
    public bool MainLightsIsOn { get; private set; }
    /// <summary>Current turn-signal state.</summary>
    public TurnsStates CurrentTurnsState { get; private set; }
    /// <summary>The lamps the blink drives.</summary>
    public IReadOnlyList<LightObject> ActiveTurns => _activeTurns;
    /// <summary>Lights that repeat every command (a coupled trailer's).</summary>
    public CarLighting? AdditionalLighting { get; set; }

    /// <summary>The car whose state drives the lamps; setting it moves the gear subscription.</summary>
    public CarController? Car
    {
        get => _car;
        set
        {
            if (_car is not null)
            {
                _car.OnChangeGearAction -= _onChangeGear;
                SetActiveReverse(false);
            }
            _car = value;
            if (_car is not null) _car.OnChangeGearAction += _onChangeGear;
        }
    }

    protected override void OnStart()
    {
        _found.Clear();
        Object.GetComponentsInChildren(_found);
        for (var i = 0; i < _found.Count; i++) GroupOf(_found[i].CarLightType)?.Add(_found[i]);
        Car = GetComponent<CarController>();
        InitSoft(MainLights);
        InitSoft(ReverseLights);
        InitSoft(BrakeLights);
        InitSoft(LeftTurnLights);
        InitSoft(RightTurnLights);
        // Headlamps lit from the start (a night level) count as switched on, so the first press turns them off.
        for (var i = 0; i < MainLights.Count; i++)
            if (MainLights[i].EnableOnStart) { MainLightsIsOn = true; break; }
    }

    private List<LightObject>? GroupOf(CarLightType type) => type switch
    {
        CarLightType.Main => MainLights,
        CarLightType.Brake => BrakeLights,
        CarLightType.TurnLeft => LeftTurnLights,
        CarLightType.TurnRight => RightTurnLights,
        CarLightType.Reverse => ReverseLights,
        _ => null,
    };

    private static void InitSoft(List<LightObject> lamps)
    {
        for (var i = 0; i < lamps.Count; i++) lamps[i].TryInitSoftSwitch();
    }

    protected override void OnUpdate()
    {
        var braking = _car.IsAlive() && _car!.CurrentBrake > 0f;
        if (braking == InBrake) return;
        InBrake = braking;
        SetActiveBrake(braking);
    }

    protected override void OnDestroyed()
    {
        if (_car is not null) _car.OnChangeGearAction -= _onChangeGear;
    }

    /// <summary>Reversing lamps on in reverse gear, off in any other.</summary>
    public void OnChangeGear(int gear) => SetActiveReverse(gear < 0);

    /// <summary>Toggles the headlights; a car without them ignores it.</summary>
    public void SwitchMainLights()
    {
        if (MainLights.Count == 0) return;
        MainLightsIsOn = !MainLightsIsOn;
        SetActiveMainLights(MainLightsIsOn);
    }

    public void SetActiveMainLights(bool value) => SetGroup(CarLightType.Main, value);

    public void SetActiveBrake(bool value) => SetGroup(CarLightType.Brake, value);

    public void SetActiveReverse(bool value) => SetGroup(CarLightType.Reverse, value);

    private void SetGroup(CarLightType type, bool value)
    {
        // Down the chain of additional lights; a loop back to a lighting already passed ends it.
        for (var l = this; l is not null; l = l.AdditionalLighting)
        {
            var group = l.GroupOf(type)!;
            for (var i = 0; i < group.Count; i++) group[i].Switch(value, false);
            l.OnSetActiveLight.SafeInvoke(type, value);
            if (ReferenceEquals(l.AdditionalLighting, this)) break;
        }
    }

    /// <summary>Everything off: headlights, brake, reversing lamps and the turn signals.</summary>
    public void SwithOffAllLights()
    {
        SetActiveMainLights(false);
        SetActiveBrake(false);
        SetActiveReverse(false);
        TurnsEnable(TurnsStates.Off);
    }

    /// <summary>Starts blinking <paramref name="state"/>; the same state again stops it.</summary>
    public void TurnsEnable(TurnsStates state)
    {
        for (var l = this; l is not null; l = l.AdditionalLighting)
        {
            l.ApplyTurns(state);
            if (ReferenceEquals(l.AdditionalLighting, this)) break;
        }
    }

    private void ApplyTurns(TurnsStates state)
    {
        if (_turnsRoutine is not null)
        {
            StopRoutine(_turnsRoutine);
            _turnsRoutine = null;
        }
        for (var i = 0; i < _activeTurns.Count; i++) _activeTurns[i].Switch(false, false);
        if (state == CurrentTurnsState)
        {
            switch (state)
            {
                case TurnsStates.Left: OnSetActiveLight.SafeInvoke(CarLightType.TurnLeft, false); break;
                case TurnsStates.Right:
                case TurnsStates.Alarm: OnSetActiveLight.SafeInvoke(CarLightType.TurnRight, false); break;
            }
            CurrentTurnsState = TurnsStates.Off;
            return;
        }
        CurrentTurnsState = state;
        ChooseTurns(state);
        if (Object.IsLive && _activeTurns.Count > 0) _turnsRoutine = StartRoutine(Blink());
    }

    private void ChooseTurns(TurnsStates state)
    {
        _activeTurns.Clear();
        switch (state)
        {
            case TurnsStates.Left:
                _activeTurns.AddRange(LeftTurnLights);
                OnSetActiveLight.SafeInvoke(CarLightType.TurnLeft, true);
                break;
            case TurnsStates.Right:
                _activeTurns.AddRange(RightTurnLights);
                OnSetActiveLight.SafeInvoke(CarLightType.TurnRight, true);
                break;
            case TurnsStates.Alarm:
                _activeTurns.AddRange(LeftTurnLights);
                _activeTurns.AddRange(RightTurnLights);
                OnSetActiveLight.SafeInvoke(CarLightType.TurnRight, true);
                break;
        }
    }

    private IEnumerator Blink()
    {
        _halfPeriod = _halfPeriod is { } w && w.Seconds == TurnsSwitchHalfRepeatTime ? w : new WaitSeconds(TurnsSwitchHalfRepeatTime);
        var half = _halfPeriod;
        while (true)
        {
            for (var i = 0; i < _activeTurns.Count; i++) _activeTurns[i].Switch(true, false);
            yield return half;
            for (var i = 0; i < _activeTurns.Count; i++) _activeTurns[i].Switch(false, false);
            yield return half;
        }
    }
}
