namespace Tenpin;

public class StringEventArgs : EventArgs
{
    public string? Value;
}
