using Slashfall.Desktop.Launch;

namespace Slashfall.Desktop.Tests.Play;

/// <summary>"--dev coins=N" and "--dev reset" act at start whether or not the developer menu is on.</summary>
[Collection(Window.WindowCollection.Name)]
public sealed class DeveloperLaunchTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("slashfall-dev-launch-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CoinsFlag_AddsTheCoins_WithOrWithoutTheMenu(bool menu)
    {
        using var session = new GameSession(_data, new DeveloperOptions { AddCoins = 500, Menu = menu });
        Assert.True(session.RunUntil(() => session.State == "Title" && session.Text("Title/Coins") == "COINS 500", 120), session.Text("Title/Coins"));
    }
}
