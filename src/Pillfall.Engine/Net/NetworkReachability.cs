namespace Pillfall.Engine.Net;

public enum NetworkReachability { NotReachable, ReachableViaLocalAreaNetwork }
