namespace Pillfall.RealtimeDb.Http;

/// <summary>What is left of the pipeline for a request, from one stage on.</summary>
internal delegate Task RestStep(RestCall call);
