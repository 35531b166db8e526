/*
 * Instantiates the gate, chain and star templates from resources and checks the links between
 * components that a template has to supply. Each test builds its object through Make and runs one
 * frame before it reads anything, so the checks see the object after start-up. The star test then
 * drives the instance further and reads the animator states two frames later.
 */
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Animation;
using Gatefall.Platform.Content;
using Gatefall.Platform.Physics;
using Gatefall.Platform.Rendering;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The shipped gate, chain and star templates: wired the way their components expect.</summary>
public sealed class GatePrefabsTests : RuntimeFixture
{
    private static GameObject Make(string path)
    {
        // The template is checked before it is instantiated, so a wrong path fails here and not
        // later on a missing component.
        var template = Resources.Load<GameObject>(path);
        Assert.NotNull(template);
        return GameObject.Instantiate(template);
    }

    [Theory]
    [InlineData("Prefabs/Gates/Gate", MathSign.Mul, "X3")]
    [InlineData("Prefabs/Gates/SubGate", MathSign.Sub, "-5")]
    [InlineData("Prefabs/Gates/DivGate", MathSign.Div, "/2")]
    [InlineData("Prefabs/Gates/AddGate", MathSign.Add, "+")]
    public void A_gate_template_has_its_body_first_a_trigger_with_the_gate_and_a_label(string path, MathSign sign, string label)
    {
        var root = Make(path);
        Frames(1);

        var gate = root.GetComponentInChildren<MathTri>()!;
        Assert.Equal(sign, gate.sign);
        Assert.Same(root.Transform, gate.Transform.Parent);
        // The gate's mesh must be the renderer on the root's first child, so reordering the
        // children in a template breaks this.
        Assert.Same(root.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>(), gate.mesh);
        Assert.True(gate.GetComponent<BoxCollider>()!.isTrigger);
        Assert.Equal(label, gate.text!.Text);
        // Counting distinct materials catches a repeat: four slots with one material used twice
        // would give 3.
        Assert.Equal(4, gate.Muls.Distinct().Count());
        Assert.All(gate.Muls, m => Assert.NotEqual(Color.White, m.Color));
        Assert.NotNull(gate.SubOne!.GetComponent<WorldLabel>());
        // Only the multiply gate, labelled X3, starts out wearing one of its own materials, the
        // one at index 2.
        if (sign == MathSign.Mul) Assert.Same(gate.Muls[2], gate.mesh!.SharedMaterial);
        else Assert.DoesNotContain(gate.mesh!.SharedMaterial, gate.Muls);
    }

    [Fact]
    public void The_chain_template_breaks_as_a_whole_and_counts_on_its_own_label_material()
    {
        var root = Make("Prefabs/Chain");
        Frames(1);

        var chain = root.GetComponentInChildren<ChainMan>()!;
        Assert.Same(root, chain.Chain);
        Assert.Same(root.GetComponent<Animator>(), chain.anim);
        Assert.Same(ChainManAnimations.Controller, chain.anim!.Controller);
        Assert.True(chain.GetComponent<BoxCollider>()!.isTrigger);
        Assert.False(root.Transform.Find("Platform")!.GameObject.GetComponent<BoxCollider>()!.isTrigger);
        Assert.Equal("0/" + chain.NeedCount, chain.text!.Text);
        // A change made to a shared font material would show on other labels using it, so the
        // chain's label needs its own.
        Assert.NotSame(WorldLabel.DefaultFontMaterial, chain.text.FontMaterial);
        Assert.NotEqual(Color.White, chain.color);
    }

    [Fact]
    public void The_star_template_starts_hidden_and_lights_its_last_star_when_full()
    {
        var root = Make("Prefabs/Stars");
        Frames(1);
        var stars = root.GetComponent<Stars>()!;
        Assert.Equal(2, stars.Mask.Count(m => m is not null));
        Assert.Equal(2, stars.fxstar.Count(f => f is not null));
        Assert.Equal(2, stars.starAni.Count(a => a is not null));
        Assert.NotNull(stars.Fxin);
        Assert.False(stars.ThreeStar!.ActiveSelf);

        // 15 is above numlev's 10, which is the full case that has to reveal ThreeStar.
        stars.numlev = 10;
        stars.Star(15);
        Frames(2);

        Assert.True(stars.ThreeStar.ActiveSelf);
        Assert.True(root.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(StarsAnimations.ShownState));
        Assert.True(stars.starAni[1]!.GetCurrentAnimatorStateInfo(0).IsName(StarsAnimations.LitState));
        // This dereferences every entry, so an empty Mask slot fails here although the count above
        // would let it pass.
        Assert.All(stars.Mask, m => Assert.Equal(0f, m!.LocalPosition.X));
    }
}
