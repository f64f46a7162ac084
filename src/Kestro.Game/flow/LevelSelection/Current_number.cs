using System.Globalization;
using Kestro.Engine;

/// <summary>The label of a level scene that shows the number of the level being played (its build index).</summary>
public sealed class Current_number : Component
{
    /// <summary>Build index of the running scene, kept for the whole run.</summary>
    public static int Current_index_number_var
    {
        get => LevelNumber.Value;
        set => LevelNumber.Value = value;
    }
    private static readonly HostLocal<int> LevelNumber = new();

    public UiText? Level_number;

    private int _shown = int.MinValue;

    protected override void OnStart() => Current_index_number_var = Host.ActiveScene.BuildIndex;

    protected override void OnUpdate()
    {
        if (Level_number is null || _shown == Current_index_number_var) return;
        _shown = Current_index_number_var;
        Level_number.Text = Current_index_number_var.ToString(CultureInfo.InvariantCulture);
    }
}
