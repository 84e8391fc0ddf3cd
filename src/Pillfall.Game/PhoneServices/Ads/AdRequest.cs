/*
 * Holds the details of one ad request, read-only once built. The constructor is private, so
 * callers collect values on a Builder, chaining its calls, and finish with Build.
 */
using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices;
namespace Pillfall.Game.PhoneServices.Ads;

/// <summary>One ad request as built for a load: test devices, keywords and the child-directed tag.</summary>
public sealed class AdRequest
{
    public const string TestDeviceSimulator = "SIMULATOR";

    private AdRequest(IReadOnlyList<string> testDevices, IReadOnlyList<string> keywords, bool? childDirected)
    {
        TestDevices = testDevices;
        Keywords = keywords;
        TagForChildDirectedTreatment = childDirected;
    }

    public IReadOnlyList<string> TestDevices { get; }
    public IReadOnlyList<string> Keywords { get; }

    /// <summary>Null when the request does not say.</summary>
    public bool? TagForChildDirectedTreatment { get; }

    public sealed class Builder
    {
        private readonly List<string> _testDevices = new();
        private readonly List<string> _keywords = new();
        /// <summary>
        /// Stays null unless the tag is set, which keeps "not said" apart from an explicit false.
        /// </summary>
        private bool? _childDirected;

        public Builder AddTestDevice(string deviceId)
        {
            // Null is refused here, at the call that passed it; duplicates are kept.
            _testDevices.Add(deviceId ?? throw new ArgumentNullException(nameof(deviceId)));
            return this;
        }

        public Builder AddKeyword(string keyword)
        {
            _keywords.Add(keyword ?? throw new ArgumentNullException(nameof(keyword)));
            return this;
        }

        public Builder TagForChildDirectedTreatment(bool value)
        {
            _childDirected = value;
            return this;
        }

        /// <summary>
        /// The lists are copied, so a builder used again afterwards does not change requests it has
        /// already made.
        /// </summary>
        public AdRequest Build() => new(_testDevices.ToArray(), _keywords.ToArray(), _childDirected);
    }
}
