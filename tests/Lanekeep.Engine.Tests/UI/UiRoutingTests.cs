using System.Numerics;

namespace Lanekeep.Engine.Tests.UI;

/// <summary>Stands in for a battlefield script: what did it see of the pointer during Update?</summary>
public sealed class FieldProbe : Component
{
    public bool OverUi, Released, Pressed;
    protected internal override void Update()
    {
        OverUi = UiSystem.IsPointerOverUi;
        Released = Input.PointerReleased();
        Pressed = Input.PointerPressed();
    }
}

/// <summary>A method-by-name target, as scene data binds one.</summary>
public sealed class MenuScript : Component
{
    public readonly List<string> Calls = new();
    public void 事件_场景切换(string scene) => Calls.Add($"{Name}:scene {scene}");
    public void SetLevel(int a) => Calls.Add($"{Name}:level {a}");
    public void 事件_点击() => Calls.Add($"{Name}:click");
}

public class UiRoutingTests : UiFixture
{
    private readonly List<string> _log = new();

    private UiButton Button(string name, float x, float y, float w = 200, float h = 100)
    {
        var b = UiBuild.Button(Root.Transform, name, name, new Vector2(x, y), new Vector2(w, h));
        b.OnClick.Add(() => _log.Add(name));
        return b;
    }

    [Fact]
    public void Only_the_topmost_widget_gets_the_tap_and_a_press_must_be_released_on_the_same_widget()
    {
        Button("A", 0, 0);
        Button("B", 100, 0); // later sibling: drawn over A where they overlap (x 0..100)
        Frame(Screen(0, 0));

        Tap(Screen(50, 0));
        Assert.Equal(new[] { "B" }, _log);
        Tap(Screen(-50, 0));
        Assert.Equal(new[] { "B", "A" }, _log);

        // Press on A, slide to B, release: neither clicks.
        Frame(Screen(-50, 0), true);
        Frame(Screen(150, 0), true);
        Frame(Screen(150, 0), false);
        Assert.Equal(new[] { "B", "A" }, _log);

        // Drawn later in the tree but under a panel of a higher canvas: the panel blocks it.
        var top = UiBuild.Canvas("popup", sortOrder: 5);
        UiBuild.Image(top.Transform, "shade", Vector2.Zero, new Vector2(1920, 1080), new Color(0, 0, 0, 0.5f));
        Tap(Screen(150, 0));
        Assert.Equal(new[] { "B", "A" }, _log);
        top.GameObject.SetActive(false); // hidden: neither drawn nor hit
        Tap(Screen(150, 0));
        Assert.Equal(new[] { "B", "A", "B" }, _log);
    }

    [Fact]
    public void A_tap_on_the_ui_is_hidden_from_the_field_and_a_tap_beside_it_is_not()
    {
        var probe = new GameObject("field").AddComponent<FieldProbe>();
        var b = Button("A", 0, 0);

        Frame(Screen(0, 0), true);
        Assert.True(probe.OverUi);
        Assert.False(probe.Pressed);
        Frame(Screen(0, 0), false);
        Assert.False(probe.Released);
        Assert.Equal(new[] { "A" }, _log);

        // A button that is not interactable still covers the field, but does nothing.
        b.Interactable = false;
        Tap(Screen(0, 0));
        Assert.True(probe.OverUi);
        Assert.False(probe.Released);
        Assert.Single(_log);

        Frame(Screen(500, 300), true);
        Assert.False(probe.OverUi);
        Assert.True(probe.Pressed);
        Frame(Screen(500, 300), false);
        Assert.True(probe.Released);

        // A press that began on a slider keeps the pointer while dragging over the field.
        var slider = UiBuild.Slider(Root.Transform, "s", new Vector2(0, -300), new Vector2(400, 20));
        Frame(Screen(0, -300), true);
        Frame(Screen(500, 300), true);
        Assert.True(probe.OverUi);
        Frame(Screen(500, 300), false);
        Assert.False(probe.Released);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void Bindings_by_method_name_call_with_their_argument_and_copies_call_their_own_target()
    {
        var menu = new GameObject("menu").AddComponent<MenuScript>();
        Button("play", 0, 0).Bind(menu, "事件_场景切换", "Battle").Bind(menu, "SetLevel", 4);
        Tap(Screen(0, 0));
        Assert.Equal(new[] { "menu:scene Battle", "menu:level 4" }, menu.Calls);

        // A card template whose button calls the card's own method: each copy must call its own card.
        var template = GameObject.CreateTemplate("card");
        template.AddComponent<UiRect>().SizeDelta = new Vector2(100, 140);
        template.AddComponent<UiImage>();
        var card = template.AddComponent<MenuScript>();
        template.AddComponent<UiButton>().Bind(card, "事件_点击");
        var a = W.Instantiate(template, parent: Root.Transform);
        var b = W.Instantiate(template, parent: Root.Transform);
        a.Name = "a";
        b.Name = "b";
        b.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(300, 300);
        Tap(Screen(300, 300));
        Assert.Equal(new[] { "b:click" }, b.GetComponent<MenuScript>()!.Calls);
        Assert.Empty(a.GetComponent<MenuScript>()!.Calls);
        Assert.Empty(card.Calls);
    }

    [Fact]
    public void A_template_file_binds_a_button_to_a_component_by_path()
    {
        var loader = new TemplateLoader(W, typeof(MenuScript).Assembly);
        loader.Converters.Add(UiCall.TryReadJson);
        loader.AddText("card.json", """
            { "name": "Card", "components": [ { "type": "UiRect", "SizeDelta": [100, 140] }, { "type": "MenuScript" } ],
              "children": [ { "name": "Face", "components": [
                  { "type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                  { "type": "UiImage" },
                  { "type": "UiButton", "OnClickCalls": [ { "path": "..", "component": "MenuScript", "method": "事件_点击" },
                                                          { "path": "..", "component": "MenuScript", "method": "SetLevel", "arg": 3 } ] } ] } ] }
            """);
        loader.Build();
        Assert.Empty(loader.Errors);
        var card = W.Instantiate(W.Assets.Load<GameObject>("Card")!, parent: Root.Transform);
        Tap(Screen(0, 0));
        Assert.Equal(new[] { "Card:click", "Card:level 3" }, card.GetComponent<MenuScript>()!.Calls);
    }

    [Fact]
    public void Tab_moves_the_focus_and_Enter_presses_the_focused_button()
    {
        Button("A", -300, 0);
        Button("B", 300, 0);
        Frame(Screen(0, 400), null, "", Key.Tab);
        Frame(Screen(0, 400), null, "", Key.Tab);
        Assert.Equal("B", W.Ui.Focused?.Name);
        Frame(Screen(0, 400), null, "", Key.Enter);
        Assert.Equal(new[] { "B" }, _log);

        // A clicked button keeps the focus but ignores a stray Enter; a tap on the field takes the focus away.
        Tap(Screen(-300, 0));
        Assert.Equal("A", W.Ui.Focused?.Name);
        Frame(Screen(0, 400), null, "", Key.Enter);
        Assert.Equal(new[] { "B", "A" }, _log);
        Tap(Screen(0, 400));
        Assert.Null(W.Ui.Focused);
    }
}
