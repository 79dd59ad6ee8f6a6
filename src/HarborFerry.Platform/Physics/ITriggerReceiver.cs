namespace HarborFerry.Platform.Physics;

/// <summary>
/// A behaviour told of trigger overlaps: once per physics step for each body inside a trigger on its object, or for
/// each trigger its body is inside, while it is running (live and started). A call that throws is a fault of the
/// world like any behaviour step's: <c>error in PATH#Type.OnTriggerStay: ...</c>, logged once.
/// </summary>
public interface ITriggerReceiver
{
    void OnTriggerStay(Collider other);
}
