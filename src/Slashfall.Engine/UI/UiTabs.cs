using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.UI;

/// <summary>
/// Tabs: clicking tab button i shows page i and hides the others; the selected tab is drawn in
/// <see cref="selectedColor"/>, the rest in <see cref="idleColor"/>. Broadcasts <see cref="EventName"/>
/// after a change; the state machines read <see cref="selected"/>.
/// </summary>
public sealed class UiTabs : Component
{
    public UiButton?[] tabs = [];

    public GameObject?[] pages = [];

    public int selected;

    public string EventName = "";

    public Color selectedColor = new(1f, 0.8f, 0.3f);

    public Color idleColor = new(0.5f, 0.55f, 0.65f);

    private Action<UiButton>? _onClick;
    private readonly List<UiButton> _bound = [];

    /// <summary>Shows page <paramref name="index"/> (kept within the pages there are).</summary>
    public void Select(int index)
    {
        var count = Math.Max(tabs.Length, pages.Length);
        if (count == 0)
        {
            return;
        }

        Bind();
        var changed = index != selected;
        selected = Math.Clamp(index, 0, count - 1);
        Apply();
        if (changed)
        {
            UiSystem.Of(Scene).Announce(EventName, this);
        }
    }

    protected internal override void OnEnable()
    {
        Bind();
        Apply();
    }

    protected internal override void Start() => Bind();

    protected internal override void OnDisable()
    {
        foreach (var tab in _bound)
        {
            tab.Clicked -= _onClick;
        }

        _bound.Clear();
    }

    /// <summary>Listens to the tab buttons set now (they may be set after the component is added).</summary>
    private void Bind()
    {
        _onClick ??= OnTabClicked;
        foreach (var tab in tabs)
        {
            if (tab.IsAlive() && !_bound.Contains(tab))
            {
                tab.Clicked += _onClick;
                _bound.Add(tab);
            }
        }
    }

    private void OnTabClicked(UiButton button) => Select(Array.IndexOf(tabs, button));

    private void Apply()
    {
        for (var i = 0; i < pages.Length; i++)
        {
            if (pages[i].IsAlive())
            {
                pages[i]!.SetActive(i == selected);
            }
        }

        for (var i = 0; i < tabs.Length; i++)
        {
            if (tabs[i].IsAlive())
            {
                tabs[i]!.color = i == selected ? selectedColor : idleColor;
            }
        }
    }
}
