using System.Numerics;
using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.Physics;

namespace Busline.Game.Level;

/// <summary>
/// On the bus: props tagged "Pools" that the bus hits get a push and are gone 5 s later; the bus's water
/// spray shows while it is inside a volume tagged "Water".
/// </summary>
public sealed class CollisionWithAmbiance : Component
{
    /// <summary>Seconds a hit prop stays in the world.</summary>
    public const float PropLifetime = 5f;

    public float force = 200f;

#pragma warning disable CS0169, CS0414 // kept for the designers; no behaviour reads it
    private bool temp;
#pragma warning restore CS0169, CS0414
    private GeneralBusScript? busScript;

    protected override void OnStart() => busScript = GetComponent<GeneralBusScript>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag("Pools")) return;
        var body = collision.rigidbody;
        if (body == null) return; // a prop without a body cannot be pushed
        Device.Vibrate();
        body.isKinematic = false;
        body.mass = 100f;

        Vector3 d = Vector3.Zero;
        if (collision.contactCount > 0)
        {
            d = collision.GetContact(0).normal - transform.position;
            d = d.Length() > 0.00001f ? Vector3.Normalize(d) : Vector3.Zero;
        }
        body.AddForce(-d * force, ForceMode.Force);
        var prop = body.gameObject;
        Invoke(() => Destroy(prop), PropLifetime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Water")) busScript?.waterParticles?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Water")) busScript?.waterParticles?.SetActive(false);
    }
}
