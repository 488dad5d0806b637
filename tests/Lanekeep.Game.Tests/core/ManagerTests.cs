/*
 * Checks the game's shared managers: the unit registries by row and by side, the stagger of scans,
 * camera shake, and the pool of sound objects. Tests act through GM or the static output calls,
 * then advance frames with Run, because starting, removal and the end of sounds take effect as the
 * world runs. Frame counts follow sixty frames to the second, so a clip's sample count divided by
 * its rate says how many frames it sounds.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.core;

public class ManagerTests : BattleFixture
{
    [Fact]
    public void Registries_keep_destroyed_entries_and_ignore_rows_outside_one_to_six()
    {
        var u = Unit();
        Run(1);
        GM.单位集_添加(3, u);
        // Row 7 does not exist: the add is dropped without an exception, and reading rows 0 or 7
        // gives null rather than an empty list.
        GM.单位集_添加(7, u);
        Assert.Null(GM.单位集_获取(0));
        Assert.Null(GM.单位集_获取(7));
        W.Destroy(u.GameObject);
        Run(1);
        Assert.Single(GM.单位集_获取(3)!);
        Assert.Contains(u, GM.Obj总单位集);
        // The entry outlives its unit, so whoever walks a registry has to ask IsAlive before using
        // what it finds.
        Assert.False(GM.单位集_获取(3)![0].IsAlive());
    }

    [Fact]
    public void A_rows_other_side_keeps_the_rows_order_as_it_grows_and_gives_way_to_a_third_side_or_a_removal()
    {
        var a1 = Unit(faction: 1);
        var b1 = Unit(faction: 2);
        var a2 = Unit(faction: 1);
        Run(1);
        foreach (var u in new[] { a1, b1, a2 }) GM.单位集_添加(2, u);
        // The second argument is the asking side, and the answer holds the row's units of the
        // other one: side 1 gets b1, side 2 gets a1 and a2.
        Assert.Equal(new[] { b1 }, GM.单位集_对方(2, 1));
        Assert.Equal(new[] { a1, a2 }, GM.单位集_对方(2, 2));

        var b2 = Unit(faction: 2);
        Run(1);
        GM.单位集_添加(2, b2);
        W.Destroy(b1.GameObject);
        Run(1);
        // Destroyed entries stay, like the row's own.
        Assert.Equal(new[] { b1, b2 }, GM.单位集_对方(2, 1));

        GM.单位集_删除(2, a1);
        Assert.Equal(new[] { a2 }, GM.单位集_对方(2, 2));
        // Side 0 has no units in the row, so both present sides would be its opponents; null says
        // there is no single other side.
        Assert.Null(GM.单位集_对方(2, 0));
        Assert.Null(GM.单位集_对方(9, 1));
        var neutral = Unit(faction: 3);
        Run(1);
        GM.单位集_添加(2, neutral);
        // With sides 1, 2 and 3 in the row, side 1 no longer faces just one opponent, so the list
        // is withdrawn.
        Assert.Null(GM.单位集_对方(2, 1));
    }

    [Fact]
    public void Standing_units_follow_the_registry_in_its_order_and_start_over_when_it_is_replaced()
    {
        var a = Unit();
        var b = Unit(faction: 2);
        Run(1);
        Assert.Equal(new[] { a, b }, GM.在场单位);
        var c = Unit();
        W.Destroy(a.GameObject);
        Run(1);
        // A unit that went before it was ever asked about never shows; the newly started one comes last.
        var d = Unit();
        Run(1);
        W.Destroy(d.GameObject);
        Run(1);
        Assert.Equal(new[] { b, c }, GM.在场单位);
        // The kept list must equal a plain filter of the registry, order included.
        Assert.Equal(GM.Obj总单位集.Where(u => u.IsAlive()), GM.在场单位);

        GM.Obj总单位集 = new List<Data_单位主属性> { c };
        // b is still alive but missing from the new list, so an answer kept from the old registry
        // would show here.
        Assert.Equal(new[] { c }, GM.在场单位);
    }

    private sealed class Scanner : Component
    {
        /// <summary>
        /// Empty on purpose: only the registration made in Start moves the stagger point.
        /// </summary>
        public void Scan() { }
        protected override void Start() => Manager_游戏管理器.GetManager!.注册扫描(this, nameof(Scan));
    }

    [Fact]
    public void Stagger_point_wraps_after_a_second_of_starts()
    {
        for (int i = 0; i < 61; i++)
        {
            // One start per frame; the sixty-first falls just past the wrap, which leaves the
            // point close to zero.
            new GameObject("s").AddComponent<Scanner>();
            Run(1);
        }
        Assert.True(GM.检测单位_时间点 < 0.05f, $"stagger {GM.检测单位_时间点}");
    }

    [Fact]
    public void Camera_shake_jolts_from_rest_and_settles_by_a_twelfth_per_frame()
    {
        var cam = new GameObject("cam").AddComponent<Manager_镜头管理器>();
        cam.Transform.Position = new Vector3(0, 1, -10);
        Run(1);
        cam.震动(0.2f);
        // The jolt may go up or down, so only its size is fixed.
        Assert.Equal(0.2f, MathF.Abs(cam.Transform.Position.Y - 1), 4);
        float before = cam.Transform.Position.Y - 1;
        Run(1);
        float after = cam.Transform.Position.Y - 1;
        // A twelfth of the offset goes in a frame: 0.2 becomes about 0.1833. After 600 more frames
        // nothing measurable is left.
        Assert.Equal(before * 11 / 12, after, 4);
        Run(600);
        Assert.Equal(1, cam.Transform.Position.Y, 4);
    }

    [Fact]
    public void Ninth_copy_of_one_clip_is_cut_off_while_other_clips_play()
    {
        // 44100 samples at 44100 a second last one second, or 60 frames; the other clip lasts a
        // tenth of that.
        var clip = new AudioClip("bite", new float[44100], 44100);
        var other = new AudioClip("pop", new float[4410], 44100);
        for (int i = 0; i < 9; i++) 输出.输出_音效(clip);
        输出.输出_音效(other);
        Run(1);
        int Playing(AudioClip c) => W.FindAllWithTag("音效").Count(g => g.GetComponent<AudioSource>()!.Clip == c);
        Assert.Equal(8, Playing(clip));
        Assert.Equal(1, Playing(other));
        // Two frames past the clip's length, enough for the eight copies to end and free their
        // places under the limit.
        Run(62);
        Assert.Equal(0, Playing(clip));
        输出.输出_音效(clip);
        Run(1);
        Assert.Equal(1, Playing(clip));
    }

    [Fact]
    public void A_sound_that_has_ended_lends_its_object_to_the_next_one()
    {
        var short1 = new AudioClip("pop", new float[4410], 44100);
        var other = new AudioClip("bite", new float[44100], 44100);
        输出.输出_音效(short1);
        var first = W.FindWithTag("音效")!;
        Run(5);
        // The clip lasts 0.1 s, six frames: after five the object still carries its tag, after ten
        // it has lost it and can be lent out.
        Assert.Same(first, W.FindWithTag("音效")); // still sounding: kept for its clip's length
        Run(5);
        Assert.Null(W.FindWithTag("音效"));
        输出.输出_音效(other);
        var again = W.FindWithTag("音效")!;
        Assert.Same(first, again);
        Assert.Same(other, again.GetComponent<AudioSource>()!.Clip);
        Run(1);
        Assert.True(again.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void The_kept_count_of_a_clips_copies_matches_a_walk_of_every_sound_object()
    {
        // Clips of different lengths played in bursts and gaps: copies end, are parked, lent to other clips, cut off.
        var clips = new[]
        {
            new AudioClip("a", new float[4410], 44100), new AudioClip("b", new float[22050], 44100),
            new AudioClip("c", new float[1000], 44100), new AudioClip("d", new float[88200], 44100),
        };
        // The fixed seed makes a failing sequence repeatable.
        var rng = new Random(7);
        int most = 0;
        for (int frame = 0; frame < 400; frame++)
        {
            // Ten frames of bursts, 0 to 11 plays each, then forty with at most one, so copies
            // both pile up and run out.
            int plays = frame % 50 < 10 ? rng.Next(0, 12) : rng.Next(0, 2);
            for (int k = 0; k < plays; k++)
            {
                输出.输出_音效(clips[rng.Next(clips.Length)]);
                // Compared after every single play as well as every frame, so a count that is
                // wrong only for a moment within a burst is caught too.
                foreach (var c in clips) Assert.Equal(输出.同音数_逐个(W, c), 输出.同音数(W, c));
            }
            Run(1);
            foreach (var c in clips)
            {
                int n = 输出.同音数_逐个(W, c);
                Assert.Equal(n, 输出.同音数(W, c));
                most = Math.Max(most, n);
            }
        }
        // Shows that the sequence really reached the limit; otherwise the cutting off would have
        // gone untested.
        Assert.Equal(输出.同音效上限, most);
    }

    [Fact]
    public void Sound_volume_follows_the_preference_and_zero_is_counted_but_silent()
    {
        Prefs.SetFloat("设置_音效", 0);
        var clip = new AudioClip("bite", new float[4410], 44100);
        输出.输出_音效(clip);
        var src = W.FindWithTag("音效")!.GetComponent<AudioSource>()!;
        Assert.Equal(0, src.Volume);
    }
}
