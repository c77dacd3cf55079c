namespace Tenpin;

public class IntEventArgs : EventArgs
{
    public int Value;
}
