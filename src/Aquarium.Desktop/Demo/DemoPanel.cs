using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Desktop.Demo;

/// <summary>The demo's UI: a panel with a title, a button, a toggle, a slider and a scrolling list.</summary>
internal static class DemoPanel
{
    private static readonly Color s_panel = new(0.03f, 0.09f, 0.14f, 0.78f);
    private static readonly Color s_text = new(0.92f, 0.97f, 1f, 1f);
    private static readonly Color s_accent = new(1f, 0.62f, 0.2f, 1f);
    private static readonly Color s_control = new(0.12f, 0.24f, 0.32f, 1f);

    private static readonly string[] s_fish =
    [
        "小丑鱼 Clownfish", "蓝倒吊 Blue tang", "神仙鱼 Angelfish", "斗鱼 Betta", "孔雀鱼 Guppy",
        "金鱼 Goldfish", "锦鲤 Koi", "灯鱼 Neon tetra", "七彩神仙 Discus", "鹦鹉鱼 Parrotfish",
        "狮子鱼 Lionfish", "河豚 Pufferfish", "海马 Seahorse", "蝴蝶鱼 Butterflyfish", "石斑鱼 Grouper",
        "黄金吊 Yellow tang", "皇冠鱼 Clown loach", "剑尾鱼 Swordtail", "红绿灯 Cardinal tetra", "清道夫 Pleco",
    ];

    /// <summary>Builds the canvas, the event system and the panel; <paramref name="feedSound"/> plays on each feed.</summary>
    public static void Build(AudioSource? feedSound = null)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new GameObject("Canvas");
        Canvas canvas = canvasObject.AddComponent<Canvas>();

        RectTransform panel = UIFactory.Element("Panel", canvas.transform, Vector2.One, Vector2.One, Vector2.One,
            new Vector2(-24, -24), new Vector2(330, 560));
        UIFactory.AddImage(panel, s_panel);
        RectTransform stripe = UIFactory.Element("Stripe", panel.transform, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 4));
        UIFactory.AddImage(stripe, s_accent).raycastTarget = false;

        UIFactory.Label(Row(panel, "Title", 16, 34).transform, "水族馆 · Aquarium demo", 24, s_text, TextAnchor.MiddleLeft);
        Text status = UIFactory.Label(Row(panel, "Status", 52, 24).transform, "点击按钮喂鱼 · Click to feed", 15, new Color(0.7f, 0.82f, 0.9f, 1f), TextAnchor.MiddleLeft);

        int fed = 0;
        Button feed = UIFactory.Button(Row(panel, "Feed Button", 88, 44), "喂鱼 Feed the fish", s_accent, new Color(0.08f, 0.06f, 0.04f, 1f));
        feed.onClick.AddListener(() =>
        {
            fed++;
            feedSound?.Play();
            status.text = $"已喂食 {fed} 次 · Fed {fed} time{(fed == 1 ? "" : "s")}";
        });

        Toggle fog = UIFactory.Toggle(Row(panel, "Fog Toggle", 146, 30), "雾 Fog", RenderSettings.fog, s_control, s_accent, s_text);
        fog.onValueChanged.AddListener(on => RenderSettings.fog = on);

        UIFactory.Label(Row(panel, "Speed Label", 186, 22).transform, "旋转速度 Spin speed", 15, s_text, TextAnchor.MiddleLeft);
        Slider speed = UIFactory.Slider(Row(panel, "Speed Slider", 212, 22), 0, 3, Spinner.speedScale, s_control, s_accent);
        speed.onValueChanged.AddListener(value => Spinner.speedScale = value);

        UIFactory.Label(Row(panel, "List Label", 248, 22).transform, "鱼类图鉴 Fish guide (drag to scroll)", 15, s_text, TextAnchor.MiddleLeft);
        BuildList(Row(panel, "Fish List", 276, 268));
    }

    // A full-width row of the panel, a given distance from its top.
    private static RectTransform Row(RectTransform panel, string name, float top, float height) =>
        UIFactory.Element(name, panel.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1),
            new Vector2(0, -top), new Vector2(-32, height));

    private static void BuildList(RectTransform area)
    {
        UIFactory.AddImage(area, new Color(0, 0, 0, 0.25f));
        area.gameObject.AddComponent<RectMask2D>();
        ScrollRect scroll = area.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;

        const float itemHeight = 36;
        RectTransform content = UIFactory.Element("Content", area.transform, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1),
            Vector2.Zero, new Vector2(0, itemHeight * s_fish.Length));
        for (int i = 0; i < s_fish.Length; i++)
        {
            RectTransform item = UIFactory.Element($"Item {i}", content.transform, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1),
                new Vector2(0, -i * itemHeight), new Vector2(-8, itemHeight - 4));
            UIFactory.AddImage(item, i % 2 == 0 ? new Color(0.1f, 0.22f, 0.3f, 0.9f) : new Color(0.07f, 0.17f, 0.24f, 0.9f));
            UIFactory.Label(item.transform, $"{i + 1,2}. {s_fish[i]}", 16, s_text, TextAnchor.MiddleLeft, inset: 10);
        }
        scroll.content = content;
        scroll.viewport = area;
    }
}
