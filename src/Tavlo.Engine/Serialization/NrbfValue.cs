namespace Tavlo.Engine.Serialization;

/// <summary>A value of an explicitly described object graph; null stands for a null reference.</summary>
public abstract class NrbfValue
{
    private protected NrbfValue()
    {
    }
}
