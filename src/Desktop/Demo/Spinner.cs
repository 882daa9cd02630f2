using System.Numerics;
using Engine.Core;
using Engine.Loop;

namespace Desktop.Demo;

/// <summary>Turns its object about its own axes at a steady rate (scaled game time).</summary>
internal sealed class Spinner : Behaviour
{
    [SerializeField]
    private Vector3 _degreesPerSecond = new(0f, 30f, 0f);

    public Vector3 DegreesPerSecond
    {
        get => _degreesPerSecond;
        set => _degreesPerSecond = value;
    }

    protected override void Update() => Transform.Rotate(_degreesPerSecond * Time.deltaTime);
}
