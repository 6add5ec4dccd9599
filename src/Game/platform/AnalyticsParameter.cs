namespace Halvane.Caddow;

/// <summary>One named event parameter: a text or a floating-point number.</summary>
public readonly record struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string text)
    {
        Name = name;
        Text = text;
        Number = null;
    }

    public AnalyticsParameter(string name, double number)
    {
        Name = name;
        Text = null;
        Number = number;
    }

    public string Name { get; }

    /// <summary>The value when it is a text; null for a number.</summary>
    public string? Text { get; }

    /// <summary>The value when it is a number; null for a text.</summary>
    public double? Number { get; }
}
