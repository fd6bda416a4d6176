/*
 * Checks how LocalAttribution settles, keeps and reuses the tracking answer, and what its tracking
 * calls leave in the outbox. Two prompts stand in for the player: SettingConsentPrompt answers
 * from a string, while HeldPrompt keeps the callbacks until a test calls them. What one run saved
 * is checked by building a second attribution on the same folder.
 */
using Slashfall.Game.Platform;
using Slashfall.Services.Attribution;
using Slashfall.Services.Delivery;

namespace Slashfall.Services.Tests.Attribution;

public sealed class LocalAttributionTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Never answers by itself: the length of Waiting tells how often the question was put, and
    /// calling an entry answers it.
    /// </summary>
    private sealed class HeldPrompt : ITrackingConsentPrompt
    {
        public List<Action<bool>> Waiting { get; } = [];

        public void Ask(Action<bool> answered) => Waiting.Add(answered);
    }

    /// <summary>
    /// Reads the database file directly, so the outbox that wrote it should be disposed first, with
    /// its records committed.
    /// </summary>
    private List<OutboxRecord> Records()
    {
        using var connection = OutboxDatabase.Open(OutboxDatabase.PathIn(_dir.Path));
        return OutboxDatabase.ReadOldest(connection, 100);
    }

    /// <summary>
    /// "DENY " counts as "deny" despite its capitals and trailing space. "never" is no answer: the
    /// status stays 0 and the completion is not called.
    /// </summary>
    [Theory]
    [InlineData("allow", LocalAttribution.StatusAuthorized)]
    [InlineData("deny", LocalAttribution.StatusDenied)]
    [InlineData("DENY ", LocalAttribution.StatusDenied)]
    [InlineData("never", LocalAttribution.StatusNotDetermined)]
    public void HeadlessAnswer_SettlesTheStatusAndItLastsToTheNextRun(string answer, int status)
    {
        var completions = new List<int>();
        using (var outbox = new Outbox(_dir.Path, "s"))
        {
            var attribution = new LocalAttribution(_dir.Path, outbox, new SettingConsentPrompt(answer));
            Assert.Equal(0, attribution.GetTrackingAuthorizationStatus());

            attribution.RequestTrackingAuthorization(completions.Add, IAttributionService.ReplyReceiverName);

            Assert.Equal(status, attribution.GetTrackingAuthorizationStatus());
        }

        using var nextRun = new Outbox(_dir.Path, "s2");
        // Nobody asks in this second run and its prompt would not answer, so a settled status can
        // come only from what the first run saved.
        Assert.Equal(status, new LocalAttribution(_dir.Path, nextRun, new HeldPrompt()).GetTrackingAuthorizationStatus());
        Assert.Equal(status == 0 ? [] : [status], completions);
    }

    [Fact]
    public void ASettledQuestion_IsNotAskedAgain_AndOnePromptAtATime()
    {
        var prompt = new HeldPrompt();
        using var outbox = new Outbox(_dir.Path, "s");
        var attribution = new LocalAttribution(_dir.Path, outbox, prompt);

        attribution.RequestTrackingAuthorization(_ => { }, "r");
        attribution.RequestTrackingAuthorization(_ => { }, "r");
        Assert.Single(prompt.Waiting);

        prompt.Waiting[0](true);
        var answered = -1;
        // With the status settled, the callback gets it within the call and the prompt is left
        // alone; -1 would remain if the callback did not run.
        attribution.RequestTrackingAuthorization(s => answered = s, "r");

        Assert.Single(prompt.Waiting);
        Assert.Equal(LocalAttribution.StatusAuthorized, answered);
    }

    [Fact]
    public void Tracking_GoesToTheOutbox_AndBadTokensAreRefused()
    {
        using (var outbox = new Outbox(_dir.Path, "s"))
        {
            var attribution = new LocalAttribution(_dir.Path, outbox, new HeldPrompt());
            attribution.TrackEvent("lvl010");
            // This token and the two after it are refused: in capitals, one character short, and
            // empty. Just "lvl010" shows up in the records below.
            attribution.TrackEvent("LVL010");
            attribution.TrackEvent("lvl01");
            attribution.TrackEvent("");
            attribution.TrackAdRevenue(new AdRevenueRecord("mediation", 0.012, "USD", "Simulated Network", "unit-1", "shop"));
            attribution.SetPushToken("push-abc");
        }

        // Whole strings are compared, so the property names, their order and the order of the
        // records are all fixed here.
        Assert.Equal(
            [
                "event:{\"token\":\"lvl010\"}",
                "ad_revenue:{\"source\":\"mediation\",\"revenue\":0.012,\"currency\":\"USD\",\"ad_network\":\"Simulated Network\",\"ad_unit\":\"unit-1\",\"placement\":\"shop\"}",
                "push_token:{\"token\":\"push-abc\"}",
            ],
            Records().Select(r => r.Event + ":" + r.ParametersJson));
    }
}
