using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Ui;

/// <summary>
/// One in-drive message: a rich-text label on a small board in front of the main camera. Each showing fades it
/// in while it slides up, holds it, fades it out and puts it back in the pool, 2.2 seconds in all.
/// </summary>
public sealed class UIPopup : Component
{
    private const float SlideFrom = -10f;

    private static Transform? m_mainCam;

    private Label? m_text;
    private Sequence? m_enableTweenSequence;

    public bool FollowCamera = true;
    public float xPos;
    public int yPos;
    public float zPos = 2f;

    /// <summary>The message label (the first label among the popup's children).</summary>
    public Label? Text => m_text;

    protected override void OnCreate()
    {
        m_text = GetComponentInChildren<Label>(includeInactive: true);
        if (m_text is not null)
        {
            var label = m_text;
            var rect = label.RectTransform;
            float alpha = label.Color.A;
            var authored = rect.AnchoredPosition;
            m_enableTweenSequence = Engine.Tweens.Sequence().SetAutoKill(false).Paused();
            m_enableTweenSequence.AppendCallback(AttachToCamera);
            m_enableTweenSequence.Append(Engine.Tweens.To(() => label.Color.A, v => label.Alpha = v, alpha, 1f).From(0f));
            m_enableTweenSequence.Join(Engine.Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, authored, 1f).From(new Vector2(authored.X, SlideFrom)));
            m_enableTweenSequence.AppendInterval(0.7f);
            m_enableTweenSequence.Append(Engine.Tweens.To(() => label.Color.A, v => label.Alpha = v, 0f, 0.5f).From(alpha));
            m_enableTweenSequence.AppendCallback(Deactivate);
        }
        FindCamera();
    }

    protected override void OnEnable()
    {
        m_enableTweenSequence?.Restart();
        xPos = Random.Shared.NextSingle() * 0.26f - 0.13f;
        zPos = 1.8f + Random.Shared.NextSingle() * 0.6f;
        if (FindCamera() is not null) Transform.Position = GetPos();
    }

    protected override void OnDestroy()
    {
        m_enableTweenSequence?.Kill();
        if (m_mainCam is not null && m_mainCam.GameObject.Engine == Engine) m_mainCam = null;
    }

    protected override void OnLateUpdate()
    {
        if (!FollowCamera || FindCamera() is not { } cam) return;
        Transform.SetPositionAndRotation(GetPos(), cam.Rotation);
    }

    public void SetText(string text)
    {
        if (m_text is not null) m_text.Text = text;
    }

    /// <summary>Takes the colour's red, green and blue and keeps the label's alpha, so a fading text stays faded.</summary>
    public void SetColor(Color color)
    {
        if (m_text is not null) m_text.Color = color.WithAlpha(m_text.Color.A);
    }

    public void SetYPos(int slot) => yPos = slot;

    public void AttachToCamera() => FollowCamera = true;

    public void DeattachFromCamera() => FollowCamera = false;

    /// <summary>The world position for the current offsets: slot 0 sits 0.4 below the camera's centre line, each slot 0.2 higher.</summary>
    public Vector3 GetPos()
    {
        var local = new Vector3(xPos, yPos * 0.2f - 0.4f, zPos);
        return m_mainCam is null ? Transform.Position : m_mainCam.TransformPoint(local);
    }

    private void Deactivate() => GameObject.SetActive(false);

    private Transform? FindCamera()
    {
        if (m_mainCam is null || m_mainCam.GameObject.IsDestroyed || m_mainCam.GameObject.Engine != Engine)
            m_mainCam = Engine.FindWithTag(Camera.MainCameraTag)?.Transform;
        return m_mainCam;
    }
}
