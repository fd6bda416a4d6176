namespace Slashfall.Engine.Storage;

/// <summary>The type a stored key holds. The numbers are written to disk: never renumber them.</summary>
internal enum StoredValueKind
{
    Int = 1,
    Float = 2,
    Text = 3,
}

/// <summary>
/// One stored value. Integers and floats share <see cref="Bits"/> (a float as its IEEE bit pattern,
/// so NaN, infinities and negative zero come back exactly); text lives in <see cref="Text"/>.
/// </summary>
internal readonly record struct StoredValue(StoredValueKind Kind, int Bits, string? Text)
{
    public static StoredValue OfInt(int value) => new(StoredValueKind.Int, value, null);

    public static StoredValue OfFloat(float value) => new(StoredValueKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public static StoredValue OfText(string value) => new(StoredValueKind.Text, 0, value);

    public float AsFloat => BitConverter.Int32BitsToSingle(Bits);
}
