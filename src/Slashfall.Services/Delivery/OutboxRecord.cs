namespace Slashfall.Services.Delivery;

/// <summary>
/// One stored analytics, secondary or attribution record: its place in the order of arrival
/// (<c>Sequence</c>, rising), a unique <c>Id</c> for receivers that must not count it twice, the
/// <c>Service</c> it is for ("backend", "secondary", "attribution", "crash"), the <c>Event</c> name,
/// the parameters as a JSON object, when the game logged it (UTC, ISO 8601) and the run of the game
/// (<c>SessionId</c>) that logged it.
/// </summary>
public sealed record OutboxRecord(long Sequence, string Id, string Service, string Event, string ParametersJson, string Time, string SessionId);
