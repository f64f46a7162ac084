/// <summary>The level finish; this part holds the speed the dashboard last showed, which the finish logic reads.</summary>
public partial class On_Trigger_Cube
{
    /// <summary>The player car's speed as last shown on the dashboard, in units per hour.</summary>
    public static int car_speed_var;
}
