/*
 * Wraps a layer index so that it converts implicitly to and from int, with the number kept exactly
 * as given.
 */
namespace Kestro;

/// <summary>A collision layer index (0..31) chosen by a designer.</summary>
public struct Layer
{
    public int value;

    public Layer(int value) => this.value = value;

    public static implicit operator int(Layer layer) => layer.value;
    public static implicit operator Layer(int value) => new(value);
    /// <summary>
    /// The invariant culture keeps the text, such as a minus sign, the same under every system
    /// locale.
    /// </summary>
    public override readonly string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
