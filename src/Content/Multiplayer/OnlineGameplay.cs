using System.Numerics;
using Lanecraft.Content.Lessons;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Multiplayer;
using Lanecraft.Platform.Networking;

namespace Lanecraft.Content.Multiplayer;

/// <summary>
/// The online city's part of "MainGamePlayScene": the manager that watches the connection (with its error panel),
/// the room chat (log, line field, balloons) and the shared clock on the sky. Each removes itself offline.
/// </summary>
public static class OnlineGameplay
{
    /// <summary>Views the scene itself carries in every room, the same number on every machine.</summary>
    public const int ChatViewId = 1;
    public const int SkyViewId = 2;

    /// <summary>The city's coins take the room views from here on, one each, all below 1000.</summary>
    public const int FirstCoinViewId = 10;

    public const string ChatFieldName = "InGameChatInput";
    public const string ChatSendButtonName = "InGameChatSend";

    public static void Build(GameEngine engine)
    {
        var canvas = UiFactory.CreateCanvas(engine, "OnlineCanvas", sortingOrder: 25);
        var manager = new GameObject(engine, "OnlineManager").AddComponent<OnlineManager>();
        manager.ConnectionError = BuildConnectionError(canvas.Transform);
        BuildChat(engine, canvas.Transform);
    }

    /// <summary>The sky's object shows the room's hour in a room; offline the sky keeps its own clock.</summary>
    public static void AddSharedClock(GameObject sky)
    {
        sky.AddComponent<NetworkView>().ViewId = SkyViewId;
        sky.AddComponent<TimeOfDayNetworkView>();
    }

    private static GameObject BuildConnectionError(Transform canvas)
    {
        var panel = LessonUi.Image(canvas, "ConnectionError", new Color(0.45f, 0.12f, 0.1f, 0.92f), new Vector2(0.5f, 1f), new Vector2(0f, -110f),
            new Vector2(760f, 56f), 14f);
        LessonUi.Text(panel.Transform, "Text", "The online service refused: the room could not be made or the service is full.", 20f, LessonUi.Ink,
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(740f, 48f), display: false);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    private static void BuildChat(GameEngine engine, Transform canvas)
    {
        var root = LessonUi.Fill(canvas, "InGameChat");
        root.GameObject.AddComponent<NetworkView>().ViewId = ChatViewId;
        var chat = root.GameObject.AddComponent<InGameChat>();

        var log = LessonUi.Box(root.Transform, "Log", new Vector2(0f, 1f), new Vector2(20f, -90f), new Vector2(540f, 260f), new Vector2(0f, 1f));
        var lines = log.GameObject.AddComponent<LayoutGroup>();
        lines.Spacing = 2f;
        chat.MessgesParent = log.Transform;
        chat.TextTemplate = engine.Resources.Load<Template>(OnlineTemplates.LogLine);
        chat.ChatSpeechBallonTemplate = engine.Resources.Load<Template>(OnlineTemplates.Balloon);
        chat.NewMessage = engine.Resources.Load<AudioClip>(OnlineTemplates.MessageSound);
        chat.PlayerConnected = engine.Resources.Load<AudioClip>(OnlineTemplates.JoinSound);

        var top = new Vector2(0.5f, 1f);
        var input = UiFactory.CreateTextInput(root.Transform, ChatFieldName, "Enter to chat", Protocol.WireLimits.MaxChatMessageLength);
        input.RectTransform.Place(top, new Vector2(0.5f, 0.5f), new Vector2(-40f, -40f), new Vector2(380f, 44f));
        if (input.TargetGraphic is Image face) face.Color = new Color(0.95f, 0.96f, 0.98f, 0.85f);
        chat.ChatInputField = input;
        var send = LessonUi.Button(root.Transform, ChatSendButtonName, "SEND", LessonUi.Accent, top, new Vector2(210f, -40f), new Vector2(100f, 44f), 20f);
        send.OnClick.AddListener(chat.OnSendClick);
        root.GameObject.AddComponent<ChatKeys>().Chat = chat;
    }

    /// <summary>Enter opens the chat line and Enter again sends it, so a player at the keyboard never needs the mouse.</summary>
    private sealed class ChatKeys : Component
    {
        private int m_sentFrame = -1;

        public InGameChat? Chat { get; set; }

        protected override void OnCreate() => Chat?.ChatInputField?.OnEndEdit.AddListener(_ =>
        {
            if (!Engine.Input.GetKeyDown(Key.Enter)) return;
            m_sentFrame = Time.FrameCount;
            Chat.OnSendClick();
        });

        // After the frame's updates, so the field does not read the same Enter as the end of its edit.
        protected override void OnLateUpdate()
        {
            if (Chat?.ChatInputField is not { IsFocused: false } field || !Engine.Input.GetKeyDown(Key.Enter) || m_sentFrame == Time.FrameCount) return;
            field.ActivateInputField();
        }
    }
}
