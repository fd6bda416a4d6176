/*
 * Checks when the consent manager reports completion, given the authorization status that the
 * attribution service returns. A settled status completes within the first host step and asks
 * nothing; an unanswered one leads to a single request, after which the status is read again until
 * it changes.
 */
using Slashfall.Game.Platform;
using Slashfall.Game.Services.Analytics;

namespace Slashfall.Game.Tests.Services;

[Collection(GameServicesCollection.Name)]
public sealed class TrackingConsentManagerTests : IDisposable
{
    private readonly ServicesHarness _services = new();

    public void Dispose() => _services.Dispose();

    private Func<int> AddManager()
    {
        var manager = _services.Scene.CreateObject("Consent").AddComponent<TrackingConsentManager>();
        var raised = 0;
        manager.OnCompletion.AddListener(() => raised++);
        return () => raised;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(-4)]
    public void SettledStatus_CompletesDuringStartWithoutAsking(int status)
    {
        _services.Attribution.Status = status;
        var raised = AddManager();

        _services.Host.Step();

        Assert.Equal(1, raised());
        Assert.Empty(_services.Attribution.Requests);
    }

    [Fact]
    public void UnansweredStatus_AsksOnceAndCompletesOnceAfterTheAnswer()
    {
        var raised = AddManager();

        // The harness's initial status is left in place; thirty frames show that waiting neither
        // repeats the request nor completes.
        _services.Host.RunFrames(30);
        Assert.Equal([IAttributionService.ReplyReceiverName], _services.Attribution.Requests);
        Assert.Equal(0, raised());

        _services.Attribution.Status = 3;
        _services.Host.RunFrames(2);
        Assert.Equal(1, raised());
        var readsAtCompletion = _services.Attribution.StatusReads;

        _services.Host.RunFrames(30);
        Assert.Equal(1, raised());
        // An unchanged read count over thirty more frames shows that polling ends with completion.
        Assert.Equal(readsAtCompletion, _services.Attribution.StatusReads);
        Assert.Single(_services.Attribution.Requests);
    }
}
