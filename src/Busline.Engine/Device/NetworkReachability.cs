/*
 * Names the network states Device reports; its own look-up yields the first or last.
 */
namespace Busline.Engine.Device;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
