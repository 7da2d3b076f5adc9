namespace Trailgrit.Platform.Storage;

/// <summary>The type a save key was last written with.</summary>
/// <remarks>The numbers are what the save file stores; changing them would misread every existing save.</remarks>
public enum SaveValueType
{
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>
/// One saved value as <see cref="SaveStore.Entries"/> lists it. Only the value field of its
/// <see cref="Type"/> means anything; the other two hold 0, 0f and "".
/// </summary>
public readonly record struct SaveEntry(string Key, SaveValueType Type, int IntValue, float FloatValue, string StringValue)
{
    internal static SaveEntry OfInt(string key, int value) => new(key, SaveValueType.Int, value, 0f, "");

    internal static SaveEntry OfFloat(string key, float value) => new(key, SaveValueType.Float, 0, value, "");

    internal static SaveEntry OfString(string key, string value) => new(key, SaveValueType.String, 0, 0f, value);

    /// <summary>
    /// Same type and the very same value: floats compare by bit pattern, so writing -0 over 0
    /// or one NaN over another counts as a change, which == would miss.
    /// </summary>
    internal bool HoldsSameValueAs(SaveEntry other) =>
        Type == other.Type
        && IntValue == other.IntValue
        && BitConverter.SingleToInt32Bits(FloatValue) == BitConverter.SingleToInt32Bits(other.FloatValue)
        && string.Equals(StringValue, other.StringValue, StringComparison.Ordinal);
}
