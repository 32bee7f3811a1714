using Rondo.Engine;

namespace Rondo.UI;

/// <summary>The colours of the interface: deep navy panels, warm cream type and a few bright accents.</summary>
public static class UiPalette
{
    public static readonly Color Background = Color.Hex("#121A33");
    public static readonly Color Dim = new(0.03f, 0.05f, 0.1f, 0.62f);
    public static readonly Color Panel = Color.Hex("#1C2747");
    public static readonly Color PanelEdge = Color.Hex("#2C3C6B");
    public static readonly Color Row = Color.Hex("#24325A");
    public static readonly Color Track = Color.Hex("#0F1630");
    public static readonly Color Text = Color.Hex("#F6F0E1");
    public static readonly Color MutedText = Color.Hex("#8C9CC6");
    public static readonly Color DarkText = Color.Hex("#2A1E08");
    public static readonly Color Coral = Color.Hex("#FF6F61");
    public static readonly Color Amber = Color.Hex("#FFC145");
    public static readonly Color Teal = Color.Hex("#38C6B4");
    public static readonly Color Sky = Color.Hex("#5AA9F0");
    public static readonly Color Lavender = Color.Hex("#A58BFF");
    public static readonly Color Shadow = new(0, 0, 0, 0.55f);

    /// <summary>The red of a price the player cannot pay.</summary>
    public static readonly Color NotEnough = new(0.933f, 0.294f, 0.168f, 1f);
}

/// <summary>Scene layers the interface uses.</summary>
public static class UiLayers
{
    /// <summary>The layer named "UI": interface objects; a press over them is not a world tap.</summary>
    public const int UI = 5;

    public const string UIName = "UI";
}
