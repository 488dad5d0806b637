/*
 * Alternates between a countdown under the idle animation and one move played to its end, with 动作中
 * telling Update which of the two is running; without an Armature on the same object it does
 * nothing.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>A defender (or a lurking enemy) on the title screen: idles, and every few seconds plays one of its moves.</summary>
public sealed class Data_菜单角色 : Component
{
    [ContentField("Idle animation played between moves.")] public string 待机动画 = "stand0";
    [ContentField("Moves, one picked at random every few seconds.")] public string[] 动作动画 = [];
    [ContentField("Shortest wait between two moves.", Unit = "s", Min = 0)] public float 间隔_下限 = 3f;
    [ContentField("Longest wait between two moves.", Unit = "s", Min = 0)] public float 间隔_上限 = 7f;
    private Armature? 骨架;
    private float 计时;
    private bool 动作中;

    protected override void Start()
    {
        骨架 = GetComponent<Armature>();
        骨架?.Animation.FadeIn(待机动画, 0.2f);
        计时 = GameRandom.Range(1f, 间隔_上限);
    }

    protected override void Update()
    {
        if (骨架 == null) return;
        if (动作中)
        {
            // The countdown stands still during a move, so the next wait starts only when the move
            // ends.
            if (!骨架.Animation.IsCompleted) return;
            动作中 = false;
            骨架.Animation.FadeIn(待机动画, 0.2f);
            计时 = GameRandom.Range(间隔_下限, 间隔_上限);
            return;
        }
        计时 -= Time.DeltaTime;
        if (计时 > 0 || 动作动画.Length == 0) return;
        var name = 动作动画[GameRandom.Range(0, 动作动画.Length)];
        // A name the armature lacks leaves the idle running and costs the longest wait, 7 seconds
        // by default, before another pick.
        if (骨架.Animation.HasAnimation(name) && 骨架.Animation.FadeIn(name, 0.15f, 1) != null) 动作中 = true;
        else 计时 = 间隔_上限;
    }
}
