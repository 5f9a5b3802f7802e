using System.Collections;
using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Game.Multiplayer;

/// <summary>A chat line hanging over the sender's car for a few seconds; it goes at once if the car goes.</summary>
public sealed class ChatSpeechBallon : Component
{
    private Vector3 m_pos;
    private Transform? m_followTransform;
    private Transform? m_cam;

    public TextMesh? Text { get; set; }

    /// <summary>The balloon itself: a light band behind the text.</summary>
    public LineRenderer? Backing { get; set; }

    /// <summary>The car's transform it hangs over.</summary>
    public Transform? Following => m_followTransform;

    /// <summary>The offset above the followed car, chosen when the balloon starts.</summary>
    public Vector3 Offset => m_pos;

    public void Setup(string text, Transform followTransform, float lifetime)
    {
        StartRoutine(DestroyAfter(lifetime));
        m_followTransform = followTransform;
        if (Text is not null) Text.Text = text;
        Transform.Position = followTransform.Position + new Vector3(0f, 1.5f, 0f);
    }

    public void Destroy() => Engine.Destroy(GameObject);

    protected override void OnStart() =>
        m_pos = new Vector3(Random.Shared.NextSingle() * 0.2f - 0.1f, 1.5f + Random.Shared.NextSingle() * 0.6f - 0.3f, Random.Shared.NextSingle() * 0.6f - 0.3f);

    protected override void OnLateUpdate()
    {
        if (m_followTransform is null || m_followTransform.GameObject.IsDestroyed)
        {
            Destroy();
            return;
        }
        Transform.Position = m_followTransform.Position + m_pos;
        if (Text is null || Backing is null) return;
        if (m_cam is null || !m_cam.GameObject.IsAlive() || !m_cam.GameObject.ActiveInHierarchy) m_cam = Engine.FindWithTag(Camera.MainCameraTag)?.Transform;
        if (m_cam is not null) WorldTextBacking.Place(Backing, Text, Transform.Position, m_cam);
    }

    private IEnumerator DestroyAfter(float lifetime)
    {
        yield return new WaitForSeconds(lifetime);
        Destroy();
    }
}
