namespace Tenpin;

// Payloads of the game's multicast events. A raiser may reuse one record and refill it, so a
// subscriber copies what it needs during the call and never keeps the record.

public class BoolEventArgs : EventArgs
{
    public bool Value;
}

public class FloatEventArgs : EventArgs
{
    public float Value;
}

public class IntEventArgs : EventArgs
{
    public int Value;
}

public class IntIntEventArgs : EventArgs
{
    public int Value1;
    public int Value2;
}

public class IntIntIntEventArgs : EventArgs
{
    public int Value1;
    public int Value2;
    public int Value3;
}

public class IntIntIntStringEventArgs : EventArgs
{
    public int ValueInt1;
    public int ValueInt2;
    public int ValueInt3;
    public string? ValueString;
}

public class ShortEventArgs : EventArgs
{
    public short Value;
}

public class StringBoolEventArgs : EventArgs
{
    public string? ValueString;
    public bool ValueBool;
}

public class StringEventArgs : EventArgs
{
    public string? Value;
}
