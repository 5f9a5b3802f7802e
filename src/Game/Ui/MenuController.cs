using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Ui;

/// <summary>
/// The main menu's stack of menus: opening a menu hides the one below it; the shared close button closes the
/// top menu and shows the one below again. A menu may ask for a screen flash to cover its opening or closing.
/// </summary>
public sealed class MenuController : Component
{
    private static MenuController? s_instance;

    private readonly List<MenuBehaviour> m_allMenus = new();
    private readonly List<MenuBehaviour> m_menusStack = new();
    private bool m_closing;

    /// <summary>A menu became the visible one.</summary>
    public static event Action<MenuBehaviour>? OnMenuOpen;

    /// <summary>The last menu was closed.</summary>
    public static event Action? OnMenusClosed;

    public Button? CloseButton { get; set; }

    public bool IsMenuOpen { get; private set; }

    /// <summary>The visible menu, or null.</summary>
    public MenuBehaviour? Top => m_menusStack.Count == 0 ? null : m_menusStack[^1];

    /// <summary>The open menus from the bottom up.</summary>
    public IReadOnlyList<MenuBehaviour> Stack => m_menusStack;

    public static MenuController? Instance
    {
        get
        {
            if (!s_instance.IsAlive()) s_instance = GameEngine.Current?.FindObjectOfType<MenuController>();
            return s_instance;
        }
    }

    public static T? Open<T>() where T : MenuBehaviour => Instance?.OpenByClass(typeof(T), typeof(T).Name) as T;

    public static MenuBehaviour? Open(string type) => Instance?.OpenByClass(null, type);

    public static void Close() => Instance?.CloseCurrentMenu();

    public static void CloseAll()
    {
        var controller = Instance;
        if (controller is null) return;
        while (controller.m_menusStack.Count > 0) controller.CloseCurrentMenu();
    }

    protected override void OnCreate() => Engine.Tweens.KillAll();

    protected override void OnStart()
    {
        m_allMenus.Clear();
        GameObject.GetComponentsInChildren(m_allMenus, includeInactive: true);
        foreach (var menu in m_allMenus) menu.GameObject.SetActive(false);
        Open<MainMenuBehaviour>();
        CloseButton?.OnClick.AddListener(CloseButtonPress);
    }

    protected override void OnDisable()
    {
        CloseButton?.OnClick.RemoveListener(CloseButtonPress);
        m_menusStack.Clear();
        m_allMenus.Clear();
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Switches to a menu: hides the top one (its close hooks run), shows this one (its open hooks run).</summary>
    public void OpenMenu(MenuBehaviour menu)
    {
        var top = Top;
        if (top is not null && top.GetType() == menu.GetType()) return;
        CloseButton?.GameObject.SetActive(menu.ShowBackButton);
        if (top is not null)
        {
            top.GameObject.SetActive(false);
            top.DoCloseMenu();
        }
        m_menusStack.Add(menu);
        menu.GameObject.SetActive(true);
        menu.DoOpenMenu();
        FocusFirst(menu);
        IsMenuOpen = true;
        OnMenuOpen?.Invoke(menu);
    }

    public void CloseCurrentMenu()
    {
        MenuBehaviour? closed = null;
        if (m_menusStack.Count == 0)
        {
            Log.Warning("No open menu!");
        }
        else
        {
            closed = m_menusStack[^1];
            m_menusStack.RemoveAt(m_menusStack.Count - 1);
            closed.GameObject.SetActive(false);
            var top = Top;
            if (top is not null)
            {
                CloseButton?.GameObject.SetActive(top.ShowBackButton);
                top.GameObject.SetActive(true);
                top.DoOpenMenu();
                FocusFirst(top);
            }
            else
            {
                IsMenuOpen = false;
                OnMenusClosed?.Invoke();
            }
            closed.DoCloseMenu();
        }
        if (CloseButton is not null) CloseButton.Interactable = true;
        m_closing = false;
    }

    /// <summary>What the close button does: closes the top menu, behind a flash when the menu asks for one. A second press before it closed is ignored.</summary>
    public void CloseButtonPress()
    {
        if (m_closing) return;
        if (CloseButton is not null) CloseButton.Interactable = false;
        var top = Top;
        var lighter = ScreenLighter.Instance;
        if (top is not null && top.UseScreenLighterOnClose && lighter.IsAlive())
        {
            m_closing = true;
            lighter!.Show(CloseCurrentMenu, sound: true);
        }
        else
        {
            CloseCurrentMenu();
        }
    }

    /// <summary>The menus' panel starts the keys on the menu's own first widget (chosen by its open hooks).</summary>
    private static void FocusFirst(MenuBehaviour menu)
    {
        if (menu.GetComponentInParent<NavigationPanel>() is { } panel) panel.First = menu.FirstSelected;
    }

    private MenuBehaviour? OpenByClass(Type? type, string name)
    {
        if (type == typeof(MenuBehaviour)) Log.Warning("Wrong menu type");
        MenuBehaviour? found = null;
        foreach (var menu in m_allMenus)
        {
            var t = menu.GetType();
            if (type is not null ? t == type : t.Name == name)
            {
                found = menu;
                break;
            }
        }
        if (found is null)
        {
            Log.Warning("Not found menu " + name);
            return null;
        }
        if (Top == found)
        {
            Log.Warning("Menu already open " + name);
            return found;
        }
        var lighter = ScreenLighter.Instance;
        if (found.UseScreenLighterOnOpen && lighter.IsAlive()) lighter!.Show(() => OpenMenu(found), sound: true);
        else OpenMenu(found);
        return found;
    }
}
