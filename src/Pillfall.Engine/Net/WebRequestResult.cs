namespace Pillfall.Engine.Net;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError }
