namespace Tenpin.Core;

/// <summary>An event payload of the shared set; no event of the game carries it yet.</summary>
public class StringBoolEventArgs : EventArgs
{
    public string? ValueString;
    public bool ValueBool;
}
