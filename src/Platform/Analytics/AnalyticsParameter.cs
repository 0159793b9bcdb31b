namespace Quillbrook.Platform;

/// One typed parameter of an analytics event.
public readonly struct AnalyticsParameter
{
    /// The SDK's standard parameter names.
    public const string ParameterItemId = "item_id";
    public const string ParameterItemName = "item_name";

    public string Name { get; }
    public object Value { get; }

    public AnalyticsParameter(string name, string value) { Name = name; Value = value; }
    public AnalyticsParameter(string name, long value) { Name = name; Value = value; }
    public AnalyticsParameter(string name, double value) { Name = name; Value = value; }
}
