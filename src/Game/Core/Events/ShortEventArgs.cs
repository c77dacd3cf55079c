namespace Tenpin;

public class ShortEventArgs : EventArgs
{
    public short Value;
}
