namespace Tenpin.Core;

public class StringBoolEventArgs : EventArgs
{
    public string? ValueString;
    public bool ValueBool;
}
