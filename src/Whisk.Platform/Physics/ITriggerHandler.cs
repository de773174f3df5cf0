namespace Whisk.Platform.Physics;

/// <summary>
/// Implemented by components that want to hear when a trigger collider starts or stops overlapping another collider.
/// Both objects of the pair are told; <c>other</c> is always the collider on the far side. Only components that are
/// enabled on an active object are called.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other)
    {
    }

    void OnTriggerExit(Collider other)
    {
    }
}
