/*
 * Holds one named value for IAnalyticsService.LogEvent; each Of overload fills just the slot that
 * matches its argument's type.
 */
namespace Services;

// ---------------- analytics ----------------

/// <summary>One named event parameter: an integer, a double or a text.</summary>
public readonly record struct AnalyticsParameter(string Name, long? LongValue = null, double? DoubleValue = null, string? StringValue = null)
{
    public static AnalyticsParameter Of(string name, long value) => new(name, LongValue: value);
    public static AnalyticsParameter Of(string name, double value) => new(name, DoubleValue: value);
    public static AnalyticsParameter Of(string name, string value) => new(name, StringValue: value);

    /// <summary>
    /// Takes the first non-null slot in the order long, double, string: Of("level", 3) binds to the
    /// long overload and gives a boxed long 3.
    /// </summary>
    public object? Value => (object?)LongValue ?? (object?)DoubleValue ?? StringValue;
}
