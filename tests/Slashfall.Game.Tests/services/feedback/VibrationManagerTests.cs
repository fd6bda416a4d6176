/*
 * Checks that each vibration operation, called by its name, leads to one haptics call of the
 * expected kind. The constructor installs a recording player in the shared services before it
 * creates the manager, and Dispose puts the former services back. A separate test checks that
 * starting the rating component causes no vibration.
 */
using Slashfall.Engine;
using Slashfall.Game.Platform;
using Slashfall.Game.Services.Feedback;
using Slashfall.Game.Tests.Services;

namespace Slashfall.Game.Tests.Services.Feedback;

[Collection(GameServicesCollection.Name)]
public sealed class VibrationManagerTests : IDisposable
{
    private readonly GameServices _previous = GameServices.Current;
    private readonly RecordingHaptics _haptics = new();
    private readonly VibrationManager _manager;

    public VibrationManagerTests()
    {
        GameServices.Current = new GameServices { Haptics = _haptics };
        _manager = new Scene().CreateObject("Vibration").AddComponent<VibrationManager>();
    }

    public void Dispose() => GameServices.Current = _previous;

    /// <summary>
    /// Pairs a method name with the text that RecordingHaptics writes for it, so a change to the
    /// recorder's format has to be made here too.
    /// </summary>
    public static TheoryData<string, string> Operations => new()
    {
        { nameof(VibrationManager.SelectionButton), "preset Selection" },
        { nameof(VibrationManager.SuccessButton), "preset Success" },
        { nameof(VibrationManager.WarningButton), "preset Warning" },
        { nameof(VibrationManager.FailureButton), "preset Failure" },
        { nameof(VibrationManager.RigidButton), "preset RigidImpact" },
        { nameof(VibrationManager.SoftButton), "preset SoftImpact" },
        { nameof(VibrationManager.LightButton), "preset LightImpact" },
        { nameof(VibrationManager.MediumButton), "preset MediumImpact" },
        { nameof(VibrationManager.HeavyButton), "preset HeavyImpact" },
        { nameof(VibrationManager.Explosion), "emphasis 1 0.12" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperation_CalledByName_MakesExactlyOneHapticsCall_EveryTime(string operation, string expected)
    {
        // Resolved once and called twice: the second call must play again and not be dropped as a
        // repeat.
        var call = OperationCache.Resolve(typeof(VibrationManager), operation)!;
        call(_manager);
        call(_manager);
        Assert.Equal([expected, expected], _haptics.Calls);
    }

    [Fact]
    public void StartRate_AsksNothing()
    {
        var rate = new Scene().CreateObject("Rate").AddComponent<RateManager>();
        rate.StartRate();
        Assert.Empty(_haptics.Calls);
    }

    private sealed class RecordingHaptics : IHapticsPlayer
    {
        public List<string> Calls { get; } = [];

        public void PlayPreset(HapticPattern pattern) => Calls.Add("preset " + pattern);

        /// <summary>
        /// The invariant culture keeps the decimal point, so 0.12 is not written as 0,12 under
        /// another culture and the expected text still matches.
        /// </summary>
        public void PlayEmphasis(float amplitude, float frequency) =>
            Calls.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"emphasis {amplitude} {frequency}"));
    }
}
