using Curbline.Platform;

namespace Curbline.Game;

/// <summary>A shove zone: pushes the player's vehicle forward for the first 2.5 seconds it spends inside;
/// leaving the zone recharges it.</summary>
public class Skarvel : Behaviour
{
    public const float ShoveTime = 2.5f;

    public GameObject? Car;
    public int speed;
    private float timer = ShoveTime;
    public int changeCameraTime;

    protected override void Start() => Invoke(nameof(Findcar), 1f);

    private void Findcar() => Car = GameObject.FindWithTag("Player");

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        timer -= Time.DeltaTime;
        if (timer <= 0f || !Car.IsAlive()) return;
        var body = Car.GetComponent<Rigidbody>();
        if (body is null) return;
        body.AddForce(Car.Transform.Forward * speed, ForceMode.Force);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        timer = ShoveTime;
        Invoke(nameof(changeCameraBack), changeCameraTime);
    }

    // Kept as the level data's hook after a shove; the camera needs nothing back.
    private void changeCameraBack()
    {
    }
}
