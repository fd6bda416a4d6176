using System.Globalization;
using System.Numerics;
using System.Text;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.Development;

/// <summary>
/// The development overlay's state-machine inspector (F5 in the window): every machine of the
/// scene with its current state and the last event it received, live; a filter by object name;
/// a pinned machine shown in full (its last <see cref="EventsKept"/> events with sender and frame,
/// its variables and the globals). While it is off it listens to nothing and costs nothing; while
/// it is on it hears every delivery (<see cref="IFsmWatcher"/>) and rebuilds its text
/// every <see cref="RefreshFrames"/> frames. The host draws <see cref="Lines"/> and reports clicks
/// through <see cref="ClickLine"/>. Main thread only.
/// </summary>
public sealed class FsmInspector : ISceneSystem, IFsmWatcher
{
    /// <summary>Events remembered per machine.</summary>
    public const int EventsKept = 8;

    /// <summary>Frames between two rebuilds of the panel text.</summary>
    public const int RefreshFrames = 6;

    private static readonly Func<Scene, FsmInspector> Create = static s => new FsmInspector(s);

    private readonly Scene _scene;
    private readonly Dictionary<StateMachine, ReceivedEvent[]> _events = [];
    private readonly Dictionary<StateMachine, int> _eventCounts = [];
    private readonly List<InspectorLine> _lines = [];
    private readonly List<StateMachine> _machines = [];
    private readonly StringBuilder _text = new();
    private bool _enabled;
    private int _builtFrame = int.MinValue;
    private string _filter = string.Empty;
    private StateMachine? _pinned;

    private FsmInspector(Scene scene) => _scene = scene;

    public int Order => 5001;

    /// <summary>Whether the inspector listens and shows. Off by default.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            var machines = FsmSystem.Of(_scene);
            if (value)
            {
                machines.Watcher = this;
                _builtFrame = int.MinValue;
            }
            else if (ReferenceEquals(machines.Watcher, this))
            {
                machines.Watcher = null;
            }
        }
    }

    /// <summary>Only machines whose object name contains this text (any case) are listed; empty lists all.</summary>
    public string Filter
    {
        get => _filter;
        set
        {
            _filter = value ?? string.Empty;
            _builtFrame = int.MinValue;
        }
    }

    /// <summary>The machine shown in full, or null. Pinning also selects its object for the development drawing.</summary>
    public StateMachine? Pinned
    {
        get => _pinned.IsAlive() ? _pinned : null;
        set
        {
            _pinned = value;
            _builtFrame = int.MinValue;
            if (_scene.GetSystem<DevelopmentDrawing>() is { } drawing)
            {
                drawing.Selected = value.IsAlive() ? value.GameObject : null;
            }
        }
    }

    /// <summary>The panel text as of the last rebuild.</summary>
    public IReadOnlyList<InspectorLine> Lines => _lines;

    /// <summary>The scene's inspector, registered on first call.</summary>
    public static FsmInspector Of(Scene scene) => scene.GetOrAddSystem(Create);

    /// <summary>The events <paramref name="machine"/> received since the inspector was switched on, oldest first, at most <see cref="EventsKept"/>.</summary>
    public IReadOnlyList<ReceivedEvent> EventsOf(StateMachine machine)
    {
        if (!_events.TryGetValue(machine, out var ring))
        {
            return [];
        }

        var count = _eventCounts[machine];
        var kept = Math.Min(count, EventsKept);
        var list = new ReceivedEvent[kept];
        for (var i = 0; i < kept; i++)
        {
            list[i] = ring[(count - kept + i) % EventsKept];
        }

        return list;
    }

    /// <summary>A click on line <paramref name="index"/>: a machine line pins that machine, or unpins it when it is already pinned.</summary>
    public void ClickLine(int index)
    {
        if ((uint)index >= (uint)_lines.Count || _lines[index].Machine is not { } machine)
        {
            return;
        }

        Pinned = ReferenceEquals(Pinned, machine) ? null : machine;
    }

    /// <summary>Typing while the inspector shows edits the filter: letters, digits and space add, backspace removes.</summary>
    public void ReadTyping(Input input)
    {
        if (!_enabled)
        {
            return;
        }

        if (input.GetKeyDown(Key.Backspace) && _filter.Length > 0)
        {
            Filter = _filter[..^1];
        }

        for (var key = Key.A; key <= Key.Z; key++)
        {
            if (input.GetKeyDown(key))
            {
                Filter = _filter + (char)('a' + (key - Key.A));
            }
        }

        for (var key = Key.Alpha0; key <= Key.Alpha9; key++)
        {
            if (input.GetKeyDown(key))
            {
                Filter = _filter + (char)('0' + (key - Key.Alpha0));
            }
        }

        if (input.GetKeyDown(Key.Space))
        {
            Filter = _filter + ' ';
        }
    }

    void IFsmWatcher.Received(StateMachine machine, FsmEvent fsmEvent, object? sender)
    {
        if (!_events.TryGetValue(machine, out var ring))
        {
            ring = new ReceivedEvent[EventsKept];
            _events[machine] = ring;
            _eventCounts[machine] = 0;
        }

        var count = _eventCounts[machine];
        ring[count % EventsKept] = new ReceivedEvent(fsmEvent.Name, SenderName(sender), _scene.Time.FrameCount);
        _eventCounts[machine] = count + 1;
    }

    void ISceneSystem.EndOfFrame()
    {
        if (!_enabled)
        {
            return;
        }

        var frame = _scene.Time.FrameCount;
        if (frame - _builtFrame < RefreshFrames && _builtFrame != int.MinValue)
        {
            return;
        }

        _builtFrame = frame;
        Rebuild();
    }

    void ISceneSystem.ComponentDestroyed(Component component)
    {
        if (component is StateMachine machine)
        {
            _events.Remove(machine);
            _eventCounts.Remove(machine);
        }
    }

    /// <summary>Builds the panel text now (the host and tests need not wait for the next refresh).</summary>
    public void Rebuild()
    {
        _lines.Clear();
        FsmSystem.Of(_scene).CopyMachinesTo(_machines);
        var pinned = Pinned;
        if (pinned is not null)
        {
            BuildPinned(pinned);
        }
        else
        {
            BuildList();
        }

        _machines.Clear();
    }

    private void BuildList()
    {
        var shown = 0;
        foreach (var machine in _machines)
        {
            if (Matches(machine))
            {
                shown++;
            }
        }

        Heading(_filter.Length == 0
            ? $"STATE MACHINES ({shown})   type to filter, click to pin"
            : $"STATE MACHINES ({shown}) matching \"{_filter}\"   backspace to edit");
        foreach (var machine in _machines)
        {
            if (!Matches(machine))
            {
                continue;
            }

            var state = StateText(machine);
            var last = LastEventText(machine);
            _lines.Add(new InspectorLine($"{machine.DisplayName}  [{state}]{last}", machine, false));
        }
    }

    private void BuildPinned(StateMachine machine)
    {
        _lines.Add(new InspectorLine($"{machine.DisplayName}  [{StateText(machine)}]   click to unpin", machine, true));
        Heading("last events (frame, event, sender)");
        var events = EventsOf(machine);
        if (events.Count == 0)
        {
            Plain("  none since the inspector opened");
        }

        for (var i = events.Count - 1; i >= 0; i--)
        {
            var e = events[i];
            Plain($"  {e.Frame.ToString(CultureInfo.InvariantCulture),6}  {e.Name}  from {e.Sender}");
        }

        Heading("variables");
        if (machine.Variables.Count == 0)
        {
            Plain("  none");
        }

        foreach (var variable in machine.Variables)
        {
            Plain($"  {variable.name} = {ValueText(variable)}");
        }

        Heading("globals");
        var globals = machine.System.Globals.All;
        if (globals.Count == 0)
        {
            Plain("  none");
        }

        foreach (var variable in globals)
        {
            Plain($"  {variable.name} = {ValueText(variable)}");
        }
    }

    private bool Matches(StateMachine machine) =>
        _filter.Length == 0 || machine.GameObject.Name.Contains(_filter, StringComparison.OrdinalIgnoreCase);

    private string LastEventText(StateMachine machine)
    {
        if (!_events.TryGetValue(machine, out var ring) || _eventCounts[machine] == 0)
        {
            return string.Empty;
        }

        var last = ring[(_eventCounts[machine] - 1) % EventsKept];
        return $"  last: {last.Name} @{last.Frame.ToString(CultureInfo.InvariantCulture)}";
    }

    private static string StateText(StateMachine machine) => machine switch
    {
        { ActiveDefinition: null } => "no definition",
        { IsStarted: false } => "not started",
        { IsLive: false } => $"{machine.ActiveStateName}, inactive",
        _ => machine.ActiveStateName ?? "-",
    };

    private string ValueText(FsmVariable variable)
    {
        _text.Clear();
        switch (variable.BoxedValue)
        {
            case null:
                _text.Append("null");
                break;
            case float f:
                _text.Append(f.ToString("0.###", CultureInfo.InvariantCulture));
                break;
            case Vector3 v:
                _text.Append(CultureInfo.InvariantCulture, $"({v.X:0.##}, {v.Y:0.##}, {v.Z:0.##})");
                break;
            case string s:
                _text.Append('"').Append(s).Append('"');
                break;
            case object?[] items:
                _text.Append(CultureInfo.InvariantCulture, $"[{items.Length} items]");
                break;
            case IFormattable formattable:
                _text.Append(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            case var other:
                _text.Append(other.ToString());
                break;
        }

        return _text.ToString();
    }

    private void Heading(string text) => _lines.Add(new InspectorLine(text, null, true));

    private void Plain(string text) => _lines.Add(new InspectorLine(text, null, false));

    private static string SenderName(object? sender) => sender switch
    {
        null => "-",
        StateMachine machine => machine.DisplayName,
        Component component => $"{component.GameObject.Name} ({component.GetType().Name})",
        GameObject obj => obj.Name,
        FsmAction action => action.Machine.DisplayName,
        _ => sender.ToString() ?? "-",
    };
}
