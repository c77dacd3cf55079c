namespace Tenpin;

public class FloatEventArgs : EventArgs
{
    public float Value;
}
