using System.Numerics;
using Engine;
using Engine.UI;

namespace Tessel;

/// <summary>The template of the recovery report, built in code in the look of the common dialogs.</summary>
public static class MSaveDialogTemplates
{
    private static readonly Vector2 CardSize = new(640, 720);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private const float RowHeight = 80f;
    private const float FirstRowY = -250f;

    // Columns of a report row: the label, before, after.
    private static readonly float[] ColumnX = { -170f, 90f, 230f };
    private static readonly float[] ColumnWidth = { 260f, 140f, 140f };

    /// <summary>The report: a dimmer, a card with the message, a before/after table of four rows and a close button.</summary>
    public static GameObject BuildOldToNew()
    {
        var root = MUIBuild.Root<MoldtonewPanelView>(MOldToNewPanel.PrefabName);
        MUIBuild.Image(MUIBuild.Fill("dimmer", root.Transform), MUIPalette.Dimmer);
        var card = MUIBuild.Element("card", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        MUIBuild.Image(card, MUIPalette.Card);
        var header = MUIBuild.Element("header", card, Top, new Vector2(0, -80), new Vector2(CardSize.X, 160));
        MUIBuild.Image(header, MUIPalette.CardHeader, false);
        MUIBuild.Label(MUIBuild.Fill("content_text", header, 20f), MUIBuild.BodySize, MUIPalette.TextLight, TextAnchor.MiddleCenter);
        Cell(card, "old_text", 1, FirstRowY + RowHeight, MUIPalette.Highlight);
        Cell(card, "pre_text", 2, FirstRowY + RowHeight, MUIPalette.Highlight);
        string[] rows = { "line1", "line2", "line4", "line5" };
        for (var r = 0; r < rows.Length; r++)
            for (var c = 0; c < 3; c++)
                Cell(card, rows[r] + (c + 1) + "_text", c, FirstRowY - r * RowHeight, MUIPalette.TextLight);
        MUIBuild.Button("close_button", card, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(240, 84), MUIPalette.Accept, "close_text", MUIPalette.TextDark);
        return root;
    }

    private static void Cell(RectTransform card, string name, int column, float y, Color color)
    {
        var cell = MUIBuild.Element(name, card, Top, new Vector2(ColumnX[column], y), new Vector2(ColumnWidth[column], RowHeight - 10));
        MUIBuild.Label(cell, MUIBuild.BodySize, color, column == 0 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter);
    }
}
