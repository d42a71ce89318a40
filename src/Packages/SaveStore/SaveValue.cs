namespace Packages.SaveStore;

/// <summary>One stored value with its kind. Numbers of every kind sit in <see cref="Number"/>, texts in <see cref="Text"/>.</summary>
public readonly record struct SaveValue(SaveValueType Type, double Number, string? Text)
{
    public static SaveValue Of(bool value) => new(SaveValueType.Bool, value ? 1 : 0, null);
    public static SaveValue Of(int value) => new(SaveValueType.Int, value, null);
    public static SaveValue Of(float value) => new(SaveValueType.Float, value, null);
    public static SaveValue Of(double value) => new(SaveValueType.Double, value, null);
    public static SaveValue Of(string value) => new(SaveValueType.String, 0, value);

    public bool AsBool => Number != 0;
    public int AsInt => (int)Number;
    public float AsFloat => (float)Number;
    public double AsDouble => Number;
    public string AsString => Text ?? "";
}
