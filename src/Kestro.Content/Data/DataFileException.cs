namespace Kestro.Content.Data;

/// <summary>A data file that cannot be used: the message names the file, the field and what was expected.</summary>
public sealed class DataFileException(string message) : Exception(message);
