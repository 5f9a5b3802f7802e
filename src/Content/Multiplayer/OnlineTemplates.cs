/*
 * Builds multiplayer objects in code and offers them under fixed resource names, so that other
 * code can ask for them by name. Register is the entry point: it pairs each name with a private
 * Build method, which takes an engine, assembles one object and returns its root, with references
 * to the parts set on the component that drives them where it takes any. The nickname and the
 * balloon share WorldText and Band, while the room, chat and log rows are sized through
 * RectTransforms. Networked stands apart, since it extends a car object the caller already holds.
 */
using System.Numerics;
using Lanecraft.Content.Lessons;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Multiplayer;

namespace Lanecraft.Content.Multiplayer;

/// <summary>
/// The online pieces made from templates: the name over another player's car, the chat balloon, a room row of the
/// lobby, a lobby chat line, a line of the city's log, and the chat sounds. Every text players typed is drawn
/// without markup.
/// </summary>
public static class OnlineTemplates
{
    public const string RoomRow = "UI/RoomView";
    public const string LobbyChatLine = "UI/LobbyChatMessage";
    public const string LogLine = "UI/MultiplayerLogText";
    public const string Balloon = "Effects/ChatSpeechBallon";
    public const string MessageSound = "Sounds/UI/ChatMessage";
    public const string JoinSound = "Sounds/UI/PlayerJoined";

    /// <summary>
    /// In canvas units. The texts and the button inside the row are 40 high and vertically centred,
    /// which leaves 6 above and below; a smaller value eats into that margin.
    /// </summary>
    public const float RowHeight = 52f;
    public const float LogLineHeight = 28f;

    public static void Register(ResourceRegistry resources)
    {
        // The Build methods are passed as delegates, not called. No engine is at hand here, so an
        // object can only be made later, when a template is given one.
        resources.RegisterTemplate(new Template(CarNetworkSync.NicknameTemplateName, BuildNickname));
        resources.RegisterTemplate(new Template(Balloon, BuildBalloon));
        resources.RegisterTemplate(new Template(RoomRow, BuildRoomRow));
        resources.RegisterTemplate(new Template(LobbyChatLine, BuildChatLine));
        resources.RegisterTemplate(new Template(LogLine, BuildLogLine));
        // A clip already present under either name is kept, so one registered before this call
        // takes precedence over the synthesised sound.
        if (!resources.Exists(MessageSound)) resources.Register(MessageSound, SoundSynth.Click());
        if (!resources.Exists(JoinSound)) resources.Register(JoinSound, SoundSynth.Chime());
    }

    /// <summary>Makes a car template's car a networked one: its view in the room and the component that syncs it.</summary>
    public static GameObject Networked(GameObject car)
    {
        // Works on the given object and returns that same object, so the call can wrap the
        // expression that builds a car.
        car.AddComponent<Platform.Networking.NetworkView>();
        car.AddComponent<CarNetworkSync>();
        return car;
    }

    private static GameObject BuildNickname(GameEngine engine)
    {
        var go = new GameObject(engine, "NetworkPlayerNickname");
        var text = WorldText(go, new Color(1f, 1f, 1f, 0.95f));
        var line = go.AddComponent<LineRenderer>();
        // Two points make one straight segment. Their positions are not set here; the label
        // component receives the line through its LineRenderer property.
        line.PositionCount = 2;
        var label = go.AddComponent<NetworkPlayerNickname>();
        label.Text = text;
        label.LineRenderer = line;
        label.Backing = Band(go, new Color(0.05f, 0.06f, 0.09f, 0.6f));
        return go;
    }

    private static GameObject BuildBalloon(GameEngine engine)
    {
        var go = new GameObject(engine, "ChatSpeechBallon");
        var text = WorldText(go, new Color(0.08f, 0.09f, 0.12f));
        // WorldText leaves the character size at its default, so this must come after that call
        // and affects the balloon alone.
        text.CharacterSize = 0.4f;
        var balloon = go.AddComponent<ChatSpeechBallon>();
        balloon.Text = text;
        balloon.Backing = Band(go, new Color(1f, 0.97f, 0.85f, 0.92f));
        return go;
    }

    /// <summary>A line of world text facing the camera, standing on its object's position.</summary>
    private static TextMesh WorldText(GameObject go, Color colour)
    {
        var text = go.AddComponent<TextMesh>();
        text.FaceCamera = true;
        // Anchoring at the lower centre makes the text grow upwards and evenly to both sides, so
        // longer or taller text does not sink below the object's position.
        text.Anchor = TextAnchor.LowerCenter;
        text.Color = colour;
        return text;
    }

    /// <summary>A band of colour behind a world text, on a child of its own.</summary>
    private static LineRenderer Band(GameObject owner, Color colour)
    {
        var band = new GameObject(owner.Engine, "Backing");
        // Without keeping the world position, the band starts at zero offset from its owner and
        // then moves along with it.
        band.Transform.SetParent(owner.Transform, worldPositionStays: false);
        var line = band.AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.StartColor = colour;
        line.EndColor = colour;
        return line;
    }

    private static GameObject BuildRoomRow(GameEngine engine)
    {
        var face = new GameObject(engine, "RoomView").AddComponent<RectTransform>();
        face.SizeDelta = new Vector2(640f, RowHeight);
        var back = face.GameObject.AddComponent<Image>();
        back.Color = LessonUi.Tile;
        back.CornerRadius = 12f;
        var t = face.Transform;
        var row = face.GameObject.AddComponent<RoomView>();
        // Offsets count from the anchored edge. With centred pivots the name spans 15 to 385 of
        // the 640 width, the player count 410 to 490 and the button 515 to 625, so widening one of
        // them uses up a gap of 25.
        row.Name = LessonUi.Text(t, "Name", "", 24f, LessonUi.Ink, new Vector2(0f, 0.5f), new Vector2(200f, 0f), new Vector2(370f, 40f),
            display: false, alignment: TextAnchor.MiddleLeft);
        row.Name.RichText = false;
        row.PlayersCount = LessonUi.Text(t, "PlayersCount", "", 24f, new Color(0.8f, 0.84f, 0.92f), new Vector2(1f, 0.5f), new Vector2(-190f, 0f),
            new Vector2(80f, 40f), display: false, alignment: TextAnchor.MiddleRight);
        row.JoinButton = LessonUi.Button(t, "JoinButton", "JOIN", LessonUi.Accent, new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(110f, 40f), 22f);
        var colours = ColorBlock.Default;
        // Only the disabled colour departs from the defaults: an opaque grey, so the button stays
        // visible when it cannot be pressed.
        colours.Disabled = new Color(0.45f, 0.47f, 0.52f, 1f);
        row.JoinButton.Colors = colours;
        return face.GameObject;
    }

    private static GameObject BuildChatLine(GameEngine engine)
    {
        var rect = new GameObject(engine, "LobbyChatMessage").AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(440f, 26f);
        var label = rect.GameObject.AddComponent<Label>();
        label.FontSize = 19f;
        label.Color = LessonUi.Ink;
        label.RichText = false;
        // The rect is 26 high and the font 19, so a second line would not fit inside the row.
        label.WordWrap = false;
        label.Alignment = TextAnchor.MiddleLeft;
        rect.GameObject.AddComponent<LobbyChatMessage>().Text = label;
        return rect.GameObject;
    }

    private static GameObject BuildLogLine(GameEngine engine)
    {
        var rect = new GameObject(engine, "MultiplayerLogText").AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(520f, LogLineHeight);
        var label = UiFactory.CreateLabel(rect.Transform, "Text", "", 21f);
        // The label is a child here, not on the root as in the chat line, so it is stretched to
        // take the root's 520 by LogLineHeight area.
        label.RectTransform.Stretch();
        label.RichText = false;
        label.WordWrap = false;
        label.Bold = true;
        label.Material = "futurademic Popup";
        // No label reference is handed to this component, unlike the chat line's; the text stays
        // on the child named Text.
        rect.GameObject.AddComponent<MultiplayerLogText>();
        return rect.GameObject;
    }
}
