using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Events;

/// <summary>The pieces the events' windows share: pictures, value pills with an icon, the info button and a rules panel.</summary>
public static class EventLook
{
    /// <summary>A picture at an anchor of the parent, taking no pointer.</summary>
    public static Image Picture(Node parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
        var img = node.AddComponent<Image>();
        img.spriteName = sprite;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A dark pill with an icon on its left and a white outlined figure.</summary>
    public static Text Pill(Node parent, string name, string icon, Vector2 anchor, Vector2 size, float fontSize = 34f)
    {
        var pill = new Node(name, parent);
        pill.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, size);
        var back = pill.AddComponent<Image>();
        back.spriteName = CommonArt.BarTrack;
        back.raycastTarget = false;
        float iconSize = size.Y + 16f;
        Picture(pill, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(iconSize * 0.35f, 0), new Vector2(iconSize, iconSize));
        var text = WindowLook.Label(pill, "Text", "", new Vector2(0.5f, 0.5f), new Vector2(size.X - iconSize, size.Y), fontSize, onLight: false);
        text.rectTransform!.anchoredPosition = new Vector2(iconSize * 0.3f, -2);
        text.wrap = false;
        return text;
    }

    /// <summary>The round info button over a panel's top-left corner.</summary>
    public static Button InfoButton(RectTransform panel)
    {
        var node = new Node("InfoButton", panel.Node);
        node.AddComponent<RectTransform>().Place(new Vector2(0f, 0f), new Vector2(18, 18), new Vector2(84, 84));
        node.AddComponent<Image>().spriteName = EventArt.Info;
        return node.AddComponent<Button>();
    }

    /// <summary>A rules panel over the parent: a title, the rules line by line and an OK button; hidden.</summary>
    public static Node RulesPanel(Node parent, string title, string[] lines, Action ok)
    {
        var node = new Node("Rules", parent);
        node.AddComponent<RectTransform>().Stretch();
        node.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.01f);
        var card = WindowLook.Panel(node, new Vector2(0.5f, 0.5f), new Vector2(560, 200 + lines.Length * 110));
        WindowLook.Label(card.Node, "Title", title, new Vector2(0.5f, 0f), new Vector2(500, 70), 40f).rectTransform!.anchoredPosition = new Vector2(0, 60);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = WindowLook.Label(card.Node, "Rule" + i, lines[i], new Vector2(0.5f, 0f), new Vector2(480, 100), 28f);
            line.rectTransform!.anchoredPosition = new Vector2(0, 140 + i * 106);
        }
        var button = WindowLook.Button(card.Node, "OK", "OK", new Vector2(0.5f, 1f), new Vector2(220, 84));
        button.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -60);
        button.onClick += ok;
        node.SetActive(false);
        return node;
    }
}
