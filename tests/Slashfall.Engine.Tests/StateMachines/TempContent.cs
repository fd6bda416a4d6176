using Slashfall.Engine.StateMachines.Loading;

namespace Slashfall.Engine.Tests.StateMachines;

/// <summary>A content folder of its own for one test, removed afterwards.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "slashfall-fsm-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "statemachines"));
        Library = new FsmLibrary(Root);
    }

    public string Root { get; }

    public FsmLibrary Library { get; }

    /// <summary>Writes a machine file; returns its path relative to the content folder.</summary>
    public string Write(string name, string json)
    {
        var relative = $"statemachines/{name}.fsm.json";
        File.WriteAllText(Path.Combine(Root, relative), json);
        return relative;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
