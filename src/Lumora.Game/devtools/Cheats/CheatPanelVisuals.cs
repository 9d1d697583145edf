/*
 * Builds the object tree of the cheat screen under the given CheatPanel and ties the two together.
 * Build makes the canvas and background, then the left column, then the right one, whose rows come
 * from Line, are split by Cell and are filled in part by Amount and Commands. Labels, fields, the
 * toggle and the level button template are stored on the panel for it to use later, while the
 * panel's methods are attached to the clicks. The class keeps no state, so calling Build again for
 * the same panel would make a second tree and append five more booster labels.
 */
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Cheats;

/// <summary>
/// The cheat screen's code-made layout, in the developer panel's flat palette: on the left the
/// shown house and one button per level; on the right the typed amounts, the booster stocks, the
/// commands and the level timer. It starts hidden and draws just under the developer panel.
/// </summary>
public static class CheatPanelVisuals
{
    /// <summary>
    /// Height of an ordinary row; it also sizes the house strip on the left, and the booster row is
    /// a multiple of it.
    /// </summary>
    private const float Row = 72;

    public static void Build(CheatPanel cheats)
    {
        // Checked before anything is created, so a panel outside a scene is left untouched.
        var scene = cheats.Scene ?? throw new InvalidOperationException("The cheat screen is not in a scene.");
        var root = scene.CreateObject("CheatScreen", cheats.SceneObject);
        RectTransform.Of(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.OverrideSorting = true;
        // Taken from the developer panel's own order, so 100 there gives 99 here and the relation
        // holds when that setting changes.
        canvas.SortingOrder = DevMenuSettings.Instance.SortingOrder - 1;
        root.AddComponent<GraphicRaycaster>();
        cheats.panel = root;
        var back = UiBuild.Panel(scene, root, "Background", DevMenuSettings.Instance.BackgroundColor);

        // Anchors are fractions of the parent, offsets are units added to them. The column ends at
        // 0.45, where the right one begins, so moving the split means changing both. The inner
        // insets of 12 on each side leave a gap of 24.
        var left = UiBuild.Rect(scene, back.SceneObject, "Levels", Vector2.Zero, new Vector2(0.45f, 1), new Vector2(24, 24), new Vector2(-12, -24));
        // Both vertical anchors lie on the top edge, which gives a strip 72 high however tall the
        // column is.
        var house = UiBuild.Rect(scene, left.SceneObject, "House", new Vector2(0, 1), Vector2.One, new Vector2(0, -Row), Vector2.Zero);
        cheats.lblHouseInd = UiBuild.Label(house.SceneObject, string.Empty, TextAnchor.MiddleLeft, 40, outline: true);
        // Stops 84 below the top: the 72 of the house strip and a gap of 12.
        var grid = UiBuild.Rect(scene, left.SceneObject, "Grid", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0, -Row - 12));
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        // Fixed cells: three in a row need 3 × 190 + 2 × 10 = 590 units of width.
        layout.CellSize = new Vector2(190, 64);
        layout.Spacing = new Vector2(10, 10);
        // The template itself is never shown; its copies are made beside it.
        cheats.levelButtonTemplate = UiBuild.Button(scene, grid.SceneObject, "Level", string.Empty, UiBuild.Control).Button;
        cheats.levelButtonTemplate.SceneObject.SetActive(false);

        // The column starts below the frame-rate overlay, which keeps the top right corner.
        var right = UiBuild.Rect(scene, back.SceneObject, "Commands", new Vector2(0.45f, 0), Vector2.One, new Vector2(12, 24), new Vector2(-24, -150));
        var column = right.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8;
        // Rows keep the height their LayoutElement asks for instead of sharing out the space left
        // over.
        column.ChildForceExpandHeight = false;

        var timer = Line(scene, right.SceneObject, "Timer");
        UiBuild.Label(Cell(scene, timer, 0, 0.5f), "Level time", outline: true);
        cheats.levelTime = UiBuild.Label(Cell(scene, timer, 0.5f, 1), "-", TextAnchor.MiddleRight, 40, outline: true);

        (cheats.lblHappinessAmount, cheats.resultText) = Amount(scene, right.SceneObject, "Happiness", "Get happiness", cheats.GetHappiness);
        (cheats.lblCrystalsAmount, cheats.resultText2) = Amount(scene, right.SceneObject, "Crystals", "Get crystals", cheats.GetCrystals);

        // The position of a name is the number passed to AddBooster and the index of its label in
        // cheats.boosters, so the order matters. The divisor 5 in the loop is the count of these
        // names and must change with it.
        string[] names = { "Speed", "Double happy", "Time", "Lamp", "Music" };
        // 72 × 1.6 = 115.2, because each cell stacks a name above a count and a button.
        var stocks = Line(scene, right.SceneObject, "Boosters", Row * 1.6f);
        for (var type = 0; type < names.Length; type++)
        {
            // Booster 2, for example, gets the span from 0.4 to 0.6 of the row.
            var cell = Cell(scene, stocks, type / 5f, (type + 1) / 5f);
            var name = UiBuild.Rect(scene, cell, "Name", new Vector2(0, 0.55f), Vector2.One, new Vector2(4, 0), new Vector2(-4, 0));
            UiBuild.Label(name.SceneObject, names[type], TextAnchor.MiddleCenter, 24, outline: true);
            var count = UiBuild.Rect(scene, cell, "Count", Vector2.Zero, new Vector2(0.5f, 0.55f), new Vector2(4, 4), new Vector2(-2, -2));
            cheats.boosters.Add(UiBuild.Label(count.SceneObject, "3", TextAnchor.MiddleCenter, 32, outline: true));
            var add = UiBuild.Rect(scene, cell, "Add", new Vector2(0.5f, 0), new Vector2(1, 0.55f), new Vector2(2, 4), new Vector2(-4, -2));
            // A for loop has one variable shared by all its lambdas; without this copy each button
            // would pass 5, the value left after the loop.
            var booster = type;
            UiBuild.Button(scene, add.SceneObject, "Button", "+1", UiBuild.Control).Button.Clicked += () => cheats.AddBooster(booster);
        }

        Commands(scene, right.SceneObject, "Level", ("Force Win", cheats.ForceWin), ("Fail Main", cheats.FailMainTarget), ("Fail Extra", cheats.FailExtraTarget));
        Commands(scene, right.SceneObject, "Economy", ("Deliver", cheats.InstantDelivery), ("Shop", cheats.Shop), ("Clear", cheats.ClearPrefs));

        var progress = Line(scene, right.SceneObject, "Progress");
        UiBuild.Label(Cell(scene, progress, 0, 0.7f), "Loading a level stores the progress", outline: true);
        // Anchored to the left edge of its cell, from 8 to 64, so the box stays 56 wide at any row
        // width.
        var box = UiBuild.Rect(scene, Cell(scene, progress, 0.7f, 1), "Toggle", Vector2.Zero, new Vector2(0, 1), new Vector2(8, 8), new Vector2(64, -8));
        var boxImage = box.SceneObject.AddComponent<Image>();
        boxImage.Color = UiBuild.Control;
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = boxImage;
        var check = UiBuild.Panel(scene, box.SceneObject, "Check", UiBuild.Accent, 10);
        // The mark lies over the box and must let the pointer through to it.
        check.RaycastTarget = false;
        toggle.Graphic = check;
        toggle.ValueChanged += cheats.SetStoredProgress;
        cheats.toggle = toggle;

        Commands(scene, right.SceneObject, "Close", ("Close", cheats.ClosePanel));
        // Hidden once the tree is complete; the panel reaches it again through cheats.panel.
        root.SetActive(false);
    }

    /// <summary>
    /// Minimum and preferred height are equal, so the column has no smaller height to squeeze the
    /// row to.
    /// </summary>
    private static SceneObject Line(Scene scene, SceneObject parent, string name, float height = Row)
    {
        var rt = scene.CreateObject(name, parent).AddComponent<RectTransform>();
        var element = rt.SceneObject.AddComponent<LayoutElement>();
        element.MinHeight = element.PreferredHeight = height;
        var back = rt.SceneObject.AddComponent<Image>();
        back.Color = UiBuild.Row;
        back.RaycastTarget = false;
        return rt.SceneObject;
    }

    /// <summary>
    /// Takes the span as fractions of the row's width, 0 to 1, and insets it by 8 at the sides and
    /// 6 above and below.
    /// </summary>
    private static SceneObject Cell(Scene scene, SceneObject line, float from, float to) =>
        UiBuild.Rect(scene, line, "Cell", new Vector2(from, 0), new Vector2(to, 1), new Vector2(8, 6), new Vector2(-8, -6)).SceneObject;

    /// <summary>
    /// The action receives no amount, so the panel has to read it from the returned field. Field
    /// and button take 35% of the row each, the result the remaining 30%.
    /// </summary>
    private static (InputField Field, Text Result) Amount(Scene scene, SceneObject parent, string name, string caption, Action get)
    {
        var line = Line(scene, parent, name);
        var fieldBack = UiBuild.Panel(scene, Cell(scene, line, 0, 0.35f), "Field", UiBuild.Field);
        var field = fieldBack.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = fieldBack;
        field.ContentType = InputField.ContentKind.IntegerNumber;
        var text = UiBuild.Label(UiBuild.Fill(scene, fieldBack.SceneObject, "Text", 8).SceneObject, string.Empty);
        text.Color = UiBuild.FieldText;
        // Shows the default amount while the field is empty, written the same way in any system
        // language.
        var placeholder = UiBuild.Label(UiBuild.Fill(scene, fieldBack.SceneObject, "Placeholder", 8).SceneObject, CheatPanel.DefaultAmount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        placeholder.Color = UiBuild.FieldText with { A = 0.5f };
        field.TextComponent = text;
        field.Placeholder = placeholder;
        UiBuild.Button(scene, Cell(scene, line, 0.35f, 0.7f), "Button", caption, UiBuild.Control).Button.Clicked += get;
        var result = UiBuild.Label(Cell(scene, line, 0.7f, 1), string.Empty, TextAnchor.MiddleCenter, outline: true);
        // Starts empty and inactive: writing a text is not enough to show it, the object must be
        // activated too.
        result.SceneObject.SetActive(false);
        return (field, result);
    }

    /// <summary>
    /// Shares the row equally: three commands get a third each, a single one the full width. The
    /// cast to float matters, since whole-number division would give 0 for each left edge.
    /// </summary>
    private static void Commands(Scene scene, SceneObject parent, string name, params (string Caption, Action Run)[] commands)
    {
        var line = Line(scene, parent, name);
        for (var i = 0; i < commands.Length; i++)
            UiBuild.Button(scene, Cell(scene, line, i / (float)commands.Length, (i + 1) / (float)commands.Length), "Button", commands[i].Caption, UiBuild.Control).Button.Clicked += commands[i].Run;
    }
}
