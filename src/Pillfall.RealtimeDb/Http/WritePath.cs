using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Http;

/// <summary>Where data may be written: no deeper and no longer than the hosted service allows.</summary>
internal static class WritePath
{
    public static void Check(string[] keys)
    {
        if (keys.Length > DataPath.MaxDepth)
        {
            throw RestException.Bad(ErrorTexts.PathTooDeep);
        }
        if (DataPath.ByteLength(keys) > DataPath.MaxPathBytes)
        {
            throw RestException.Bad(ErrorTexts.PathTooLong);
        }
    }
}
