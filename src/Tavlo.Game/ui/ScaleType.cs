namespace Tavlo.Game;

public enum ScaleType
{
    FILL = 0,
    FIT = 1,
}
