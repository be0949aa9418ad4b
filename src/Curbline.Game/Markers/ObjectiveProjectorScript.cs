using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>A marker over the objective that grows for a second and shrinks for a second, by turns.</summary>
public class ObjectiveProjectorScript : Behaviour
{
    public Transform? objectiveTransform;
    private bool up = true;
    private float counter = 150f;

    protected override void Start()
    {
        if (objectiveTransform.IsAlive())
        {
            var o = objectiveTransform.Position;
            Transform.Position = new Vector3(o.X, Transform.Position.Y, o.Z);
        }
        InvokeRepeating(nameof(changeSize), 1f, 1f);
    }

    protected override void FixedUpdate()
    {
        counter += up ? 2f : -2f;
        Transform.LocalScale = new Vector3(counter, 0.01f, counter);
    }

    private void changeSize() => up = !up;
}
