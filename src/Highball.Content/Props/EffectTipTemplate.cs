using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;
using Highball.Game.Director;

namespace Highball.Content.Props;

/// <summary>The praise pop-up template "effectTip": a word that swells in and fades while it lives.</summary>
public static class EffectTipTemplate
{
    public static void Register(Scene scene) => scene.Resources.Register(EffectTip.TemplateName, Build);

    private static GameObject Build(Scene scene)
    {
        var root = scene.CreateTemplate("effectTip");
        root.AddComponent<RectTransform>().Size = new Vector2(600f, 200f);
        var tip = root.AddComponent<EffectTip>();

        var word = scene.CreateTemplate("Word", root.Transform);
        word.AddComponent<RectTransform>().Size = new Vector2(600f, 200f);
        var text = word.AddComponent<Text>();
        text.Content = nameof(EffectTipType.Nice);
        text.FontSize = 96f;
        text.Color = new Color(1f, 0.85f, 0.3f);
        tip.m_contentText = text;

        var swell = new AnimationClip("Swell", EffectTip.Lifetime)
            .Scale("", Ease.InOut, (0f, new Vector3(0.4f)), (0.3f, new Vector3(1.1f)), (0.45f, Vector3.One), (EffectTip.Lifetime, Vector3.One))
            .Position("", Ease.InOut, (0f, Vector3.Zero), (EffectTip.Lifetime, new Vector3(0f, 120f, 0f)));
        tip.m_anim = root.AddComponent<AnimatorController>().AddState(swell.Name, swell);
        return root;
    }
}
