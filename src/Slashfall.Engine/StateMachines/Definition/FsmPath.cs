namespace Slashfall.Engine.StateMachines;

/// <summary>Builds JSON paths for error messages: $.states.Idle.actions[0] or $.states['Game Over'].</summary>
public static class FsmPath
{
    public const string Root = "$";

    public static string Property(string parent, string name) =>
        IsPlain(name) ? $"{parent}.{name}" : $"{parent}['{name.Replace("'", "\\'", StringComparison.Ordinal)}']";

    public static string Index(string parent, int index) => $"{parent}[{index}]";

    public static string State(string stateName) => Property(Property(Root, "states"), stateName);

    public static string Action(string stateName, int index) => Index(Property(State(stateName), "actions"), index);

    private static bool IsPlain(string name)
    {
        if (name.Length == 0 || char.IsDigit(name[0]))
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!char.IsLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }

        return true;
    }
}
