using Highball.Engine.Animation;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;

namespace Highball.Game.Director;

/// <summary>A praise pop-up: one of the praise words, gone 1.6 s after it appears.</summary>
public class EffectTip : Script
{
    /// <summary>Name of the pop-up's template in the resource store.</summary>
    public const string TemplateName = "effectTip";

    /// <summary>Seconds a pop-up stays in the scene.</summary>
    public const float Lifetime = 1.6f;

    public Text? m_contentText;
    public AnimatorController? m_anim;

    protected override void Start() => Destroy(GameObject, Lifetime);

    /// <summary>
    /// Shows a pop-up with a random praise word under <paramref name="pParent"/>, its text hidden when
    /// <paramref name="pHideText"/> is set. The copy gets the word; the stored template stays as it was.
    /// </summary>
    public static void Create(Transform pParent, bool pHideText)
    {
        var scene = pParent.GameObject.Scene;
        var word = (EffectTipType)scene.Runtime.Random.Range(0, 6);
        var template = scene.Resources.Load(TemplateName)!;
        var tip = scene.Instantiate(template, pParent).GetComponent<EffectTip>()!;
        tip.m_contentText!.Content = word.ToString();
        if (pHideText) tip.m_contentText.GameObject.SetActive(false);
    }
}
