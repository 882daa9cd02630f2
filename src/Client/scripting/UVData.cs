namespace Mirel;

/// <summary>One texture coordinate to change: vertex <see cref="index"/> gets (<see cref="newX"/>, <see cref="newY"/>).</summary>
public struct UVData(int index, float x, float y)
{
    public int index = index;
    public float newX = x;
    public float newY = y;
}
