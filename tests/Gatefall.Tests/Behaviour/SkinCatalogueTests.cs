/*
 * Runs the shipped game headless through GameHarness and checks the skin catalogue from its rows
 * to the materials seen in play. Skins are worn by two routes that share the preference store: a
 * catalogue id set through Game.SkinManager, and a model name passed to PlaySkinManager. The tests
 * change one of these and then compare ball and bucket materials by reference with the expected
 * SkinLook. The shop preview is tested apart, on a hand-built object with its own small animator.
 */
using Gatefall.Economy;
using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Animation;
using Gatefall.Platform.Content;
using Gatefall.Platform.Rendering;
using Gatefall.Platform.Storage;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The skin catalogue, its stored unlock state and the worn look in play, on the shipped game scene.</summary>
public sealed class SkinCatalogueTests
{
    /// <summary>
    /// Throws with the template's name when no look loads, so a misspelt skin fails here and not as
    /// a null later on.
    /// </summary>
    private static SkinLook LookOf(string template) =>
        Resources.Load<SkinLook>(CarSkinInfo.TemplateFolder + template) ?? throw new InvalidOperationException(template);

    /// <summary>
    /// The balls are looked up on each call but their properties are read lazily, so call this
    /// again after a replay to get the new balls.
    /// </summary>
    private static IEnumerable<MeshRenderer> BallRenderers(GameHarness h) =>
        h.Level.ballPar!.GetComponentsInChildren<Ball>().Select(b => b.mesh!);

    private static IEnumerable<Material> BucketWalls(GameHarness h)
    {
        var bucket = h.Level.Transform.Find("Bucket")!;
        return new[] { "Wall L", "Wall R" }.Select(n => bucket.Find(n)!.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void The_catalogue_has_two_shop_pages_of_distinct_looks_and_the_free_default_row()
    {
        using var h = GameHarness.Start();
        var rows = Game.SkinManager.SkinList;
        // Eighteen shop rows plus the default row make the minimum of 19.
        Assert.True(rows.Count >= 19, $"{rows.Count} rows");
        Assert.Equal(rows.Count, rows.Select(r => r.SkinId).Distinct().Count());
        Assert.Contains(rows, r => r.SkinId == SkinManager.DefaultSkinId);
        // Every shop row resolves to a look with ball materials, and no two shop rows look alike.
        var looks = rows.Take(18).Select(r => r.GetLook() ?? throw new InvalidOperationException($"row {r} has no look")).ToList();
        Assert.All(looks, l => Assert.NotEmpty(l.balls));
        // A look's key joins the surface and both colours of its ball materials in order, so two
        // looks clash only when the whole sequence matches.
        var keys = looks.Select(l => string.Join(",", l.balls.Select(m => $"{m.Surface}{m.Color}{m.PatternColor}"))).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // Every surface kind but matte is worn by some shop row.
        var kinds = looks.SelectMany(l => l.balls).Select(m => m.Surface).ToHashSet();
        // The sets must be equal, so a new SurfaceKind needs a shop row that wears it, and a matte
        // ball on a shop row fails as well.
        Assert.Equal(Enum.GetValues<SurfaceKind>().Where(k => k != SurfaceKind.Matte).ToHashSet(), kinds);
        Assert.Equal(new[] { SkinManager.DefaultSkinId }, rows.Where(r => r.IsUnlock).Select(r => r.SkinId));
        // Every row's icon is a drawn picture, not the rounded panel a missing name falls back to.
        Assert.All(rows, r => Assert.True(r.GetIconprite().texturePath is { } file && File.Exists(file), $"row {r} has no icon file"));
    }

    [Fact]
    public void A_stored_unlock_and_worn_skin_survive_a_restart_on_the_same_store()
    {
        var store = new MemoryPreferenceStore();
        int id;
        // The first game is disposed before the second starts, so only what reached the store can
        // carry over.
        using (var first = GameHarness.Start(new GameHarnessOptions { Store = store }))
        {
            first.Frames(2);
            var skins = Game.SkinManager;
            id = skins.SkinList[9].SkinId;
            skins.UnlockSkin(id);
            skins.CurrentSkinId.Value = id;
        }
        // A single unlock is stored as the bare id, without a separator.
        Assert.Equal(id.ToString(System.Globalization.CultureInfo.InvariantCulture), store.GetString(AttrName.UnlockedSkin));

        using var second = GameHarness.Start(new GameHarnessOptions { Store = store });
        second.Frames(3);
        var again = Game.SkinManager;
        Assert.True(again.GetSkinInfo(id)!.IsUnlock);
        Assert.Equal(id, again.CurrentSkinId.Value);
        var look = again.GetSkinInfo(id)!.GetLook()!;
        // A catalogue skin puts the look's first material on all balls, whereas a named skin may
        // use any of the look's materials, as the next test allows.
        Assert.All(BallRenderers(second), r => Assert.Same(look.balls[0], r.SharedMaterial));
        Assert.All(BucketWalls(second), m => Assert.Same(look.bucket, m));
    }

    public static TheoryData<string> NamedSkins => new() { "Galaxy", "Lava", "Frost", "Zebra", "Disco" };

    [Theory]
    [MemberData(nameof(NamedSkins))]
    public void Wearing_a_named_skin_changes_the_balls_and_bucket_at_once_and_a_new_catalogue_skin_takes_over(string name)
    {
        using var h = GameHarness.Start();
        h.Frames(3);
        // ToList takes the materials now. Left lazy, the query would read them after the change
        // and compare the new skin with itself.
        var classic = BallRenderers(h).Select(r => r.SharedMaterial).ToList();
        var look = LookOf(name);

        // No frame runs between this call and the checks below, so the change has to be immediate.
        PlaySkinManager.Instance!.ChangePlaySkin(name);

        Assert.All(BallRenderers(h), r => Assert.Contains(r.SharedMaterial, look.balls));
        Assert.All(BucketWalls(h), m => Assert.Same(look.bucket, m));
        Assert.Equal(name, h.Store.GetString(SkinKeys.SkinName));
        Assert.DoesNotContain(BallRenderers(h).Select(r => r.SharedMaterial), classic.Contains);

        // Balls made after the change (a replay) wear it too.
        h.Controller.ResStartAgain();
        h.Frames(80);
        // Assert.All passes on an empty sequence, so this proves that the replay has made balls
        // within the 80 frames.
        Assert.NotEmpty(BallRenderers(h));
        Assert.All(BallRenderers(h), r => Assert.Contains(r.SharedMaterial, look.balls));

        // The coin shop's new current skin brings the catalogue model back and is worn at once.
        var gold = Game.SkinManager.SkinList.First(r => r.Template == "Gold");
        Game.SkinManager.CurrentSkinId.Value = gold.SkinId;
        // Index 0 is the catalogue model; setting a catalogue skin selects it and also replaces
        // the stored model name, so the named skin does not return at the next start.
        Assert.Equal(0, PlaySkinManager.Instance.ShownIndex);
        Assert.All(BallRenderers(h), r => Assert.Same(gold.GetLook()!.balls[0], r.SharedMaterial));
        Assert.Equal(PlaySkinManager.Instance.PlaySkins[0].Name, h.Store.GetString(SkinKeys.SkinName));
    }

    [Fact]
    public void A_stored_name_without_a_model_shows_the_first_model_and_is_stored_as_given()
    {
        var store = new MemoryPreferenceStore();
        // Written before the harness starts, because the switcher picks its model from the stored
        // name during start-up.
        store.SetString(SkinKeys.SkinName, "Zebra");
        using var h = GameHarness.Start(new GameHarnessOptions { Store = store });
        h.Frames(2);
        var switcher = PlaySkinManager.Instance!;
        Assert.Equal("Zebra", switcher.PlaySkins[switcher.ShownIndex].Name);
        Assert.All(switcher.PlaySkins, m => Assert.Equal(m.Name == "Zebra", m.ActiveSelf));

        switcher.ChangePlaySkin("x");

        Assert.Equal(0, switcher.ShownIndex);
        Assert.True(switcher.PlaySkins[0].ActiveSelf);
        Assert.Equal("x", store.GetString(SkinKeys.SkinName));
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, store.GetInt(SkinKeys.SkinIdx, -1));
    }

    [Fact]
    public void Unlocking_records_repeats_and_unknown_ids_and_reward_draws_only_take_locked_rows()
    {
        using var h = GameHarness.Start();
        var skins = Game.SkinManager;
        // The variable holds the id of the row at index 5, whatever that id is.
        int seven = skins.SkinList[5].SkinId;
        skins.UnlockSkin(seven);
        skins.UnlockSkin(seven);
        skins.UnlockSkin(999);
        // Unlocks are appended as given, joined by a bar: the repeat is kept and 999 is written
        // although no row has that id.
        Assert.Equal($"{seven}|{seven}|999", h.Store.GetString(AttrName.UnlockedSkin));
        Assert.True(skins.GetSkinInfo(seven)!.IsUnlock);
        Assert.Null(skins.GetSkinInfo(999));

        // This must be a row that starts locked, because the loop below unlocks all the others and
        // leaves it as the sole candidate.
        var last = skins.SkinList[^2];
        foreach (var row in skins.SkinList) if (row != last) skins.UnlockSkin(row.SkinId);
        // The draw is random, so it is repeated; with one locked row left, each draw has to return
        // that row.
        for (int i = 0; i < 20; i++) Assert.Same(last, skins.GetRandVideoRewardSkin());
        skins.UnlockSkin(last.SkinId);
        Assert.False(skins.HasVideoRewardSkin());
        Assert.False(skins.HasChestRewardSkin());
        Assert.Null(skins.GetRandChestRewardSkin());
    }

    // The preview's state machine: it rests in "Idel" and plays one of eight dances picked by "State", then rests again.
    private static AnimatorController PreviewController()
    {
        // Each transition waits for the idle clip to end and then needs State to equal its own
        // number, so 3 leads to Dance3 and 0 matches nothing and stays idle.
        var idle = new AnimatorState
        {
            Name = SkinShopPlayer.IdleClip, Clip = SkinShopPlayer.IdleClip,
            Transitions = [.. Enumerable.Range(1, 8).Select(k => new AnimatorTransition
            {
                To = $"Dance{k}", HasExitTime = true, ExitTime = 1f,
                Conditions = [new AnimatorCondition { Parameter = SkinShopPlayer.StateParameter, Mode = AnimatorConditionMode.Equals, Threshold = k }],
            })],
        };
        var dances = Enumerable.Range(1, 8).Select(k => new AnimatorState
        {
            Name = $"Dance{k}", Clip = "Dance", Transitions = [new AnimatorTransition { To = SkinShopPlayer.IdleClip, HasExitTime = true, ExitTime = 1f }],
        });
        // Short clips keep the cycle near 0.3 s, so the 8 s watched by the test leave room for
        // roughly 26 draws.
        return new AnimatorController
        {
            Parameters = [new AnimatorParameter { Name = SkinShopPlayer.StateParameter, Type = AnimatorParameterType.Int }],
            Layers = [new AnimatorLayer { DefaultState = SkinShopPlayer.IdleClip, States = [idle, .. dances] }],
            Clips = [new AnimationClip { Name = SkinShopPlayer.IdleClip, Length = 0.1f }, new AnimationClip { Name = "Dance", Length = 0.2f }],
        };
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("Frost", 2)]
    [InlineData("no such skin", 0)]
    public void The_skin_shop_preview_shows_the_stored_skin_and_keeps_drawing_dances_from_one_to_eight(string? stored, int shown)
    {
        using var h = GameHarness.Start();
        if (stored is not null) Preferences.SetString(SkinKeys.SkinName, stored);
        var root = new GameObject("Preview");
        // The root stays inactive while it is put together, so the preview starts only once
        // PlaySkins and the animator's controller are set.
        root.SetActive(false);
        var models = new[] { "Catalogue", "Galaxy", "Frost" }.Select(n =>
        {
            var m = new GameObject(n);
            m.Transform.SetParent(root.Transform);
            return m;
        }).ToArray();
        var animator = root.AddComponent<Animator>();
        animator.Controller = PreviewController();
        var preview = root.AddComponent<SkinShopPlayer>();
        preview.PlaySkins = models;
        root.SetActive(true);
        Assert.Same(preview, SkinShopPlayer.Instance);
        Assert.Equal(shown, preview.ShownIndex);
        Assert.All(models, m => Assert.Equal(m == models[shown], m.ActiveSelf));

        var seen = new HashSet<int>();
        for (int f = 0; f < 400; f++)
        {
            h.Frames(1);
            seen.Add(animator.GetInteger(SkinShopPlayer.StateParameter));
        }
        Assert.All(seen, v => Assert.InRange(v, 1, 8));
        // The draws are random, so the test asks for four different dances and not for all eight.
        Assert.True(seen.Count >= 4, $"only {seen.Count} different dances in 8 s");

        preview.ChangePlaySkin("Galaxy");
        Assert.True(models[1].ActiveSelf);
        // The shown != 1 guard would matter only for a row that starts on Galaxy, where the old
        // and the new model are the same.
        Assert.False(models[shown].ActiveSelf && shown != 1);
        // Changing the preview leaves the stored name alone; a key that was never written reads
        // back as empty text.
        Assert.Equal(stored ?? "", Preferences.GetString(SkinKeys.SkinName));
    }
}
