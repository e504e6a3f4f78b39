namespace Ovlan.Analytics;

/// <summary>One Firebase event parameter: a name with either a number or a text.</summary>
public readonly record struct FirebaseParameter
{
    public FirebaseParameter(string name, double value)
    {
        Name = name;
        NumberValue = value;
        StringValue = null;
    }

    public FirebaseParameter(string name, string value)
    {
        Name = name;
        NumberValue = 0;
        StringValue = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string Name { get; }
    public double NumberValue { get; }
    /// <summary>Null for a numeric parameter.</summary>
    public string? StringValue { get; }
    public bool IsNumber => StringValue == null;
}
