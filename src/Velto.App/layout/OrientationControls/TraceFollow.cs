using System.Numerics;
using Velto.Engine;

namespace OrientationControls;

/// <summary>Moves its object from place to place in the screen plane; at the end of the path it stops and is removed two seconds later.</summary>
public class TraceFollow : Velto.Engine.Component
{
    /// <summary>Distance at which a place counts as reached.</summary>
    public const float Reached = 0.1f;
    /// <summary>Seconds the object stays at the end of its path.</summary>
    public const float LingerSeconds = 2f;

    /// <summary>World units per second.</summary>
    public float speed = 3f;
    public List<Transform> positions = new();
    public int index;
    private bool _ended;

    protected override void Update()
    {
        if (_ended) return;
        if (index >= positions.Count)
        {
            End();
            return;
        }
        var target = positions[index].position;
        var here = transform.position;
        var to = new Vector2(target.X - here.X, target.Y - here.Y);
        var distance = to.Length();
        var step = speed * Time.deltaTime;
        if (distance > 0)
        {
            var move = distance <= step ? to : to / distance * step;
            transform.position = new Vector3(here.X + move.X, here.Y + move.Y, here.Z);
            distance -= MathF.Min(distance, step);
        }
        if (distance < Reached && ++index >= positions.Count) End();
    }

    private void End()
    {
        _ended = true;
        GameObject.Destroy(gameObject, LingerSeconds);
    }
}
