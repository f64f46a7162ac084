namespace Kestro.Content.Trailers;

/// <summary>The trailers the game has.</summary>
public enum TrailerKind
{
    /// <summary>An open flat bed with low side rails.</summary>
    FlatBed,
    /// <summary>A closed box on the same chassis, heavier and taller.</summary>
    Box,
}
