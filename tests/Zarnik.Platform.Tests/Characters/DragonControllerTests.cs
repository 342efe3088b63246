/*
 * Drives a DragonController as a game would, by setting its axes, flags and ids between frames,
 * and checks the state name, position and events that follow. Each test builds its own Rig, so
 * nothing carries over from one to another. Some inputs are held, such as Vertical, Fly, Stun and
 * Attack1, and act for as long as they are set. Others, such as Damage, the action trigger and
 * Attack2 with a body part, are used up by the controller in the next frame. The last test
 * exercises WalkArea alone, the shape that keeps a dragon inside its field.
 */
using System.Numerics;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Tests.Characters;

public class DragonControllerTests
{
    /// <summary>A dragon with every posable part as an empty object, standing at the origin facing +Z.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// Builds the whole tree of parts before adding the controller, then runs one frame, so a
        /// test receives a dragon that has already been updated once. The fixed seed makes random
        /// choices the same on every run.
        /// </summary>
        public Rig(float scale = 1f, bool withSkin = false)
        {
            Host = new HeadlessHost(new EngineServices { Random = new SeededRandom(3) });
            var e = Host.Engine;
            Root = e.CreateObject("Dragon");
            Root.LocalScale = new Vector3(scale);
            var body = e.CreateObject("Body", Root);
            body.LocalPosition = new Vector3(0, 0.4f, 0);
            var neck = e.CreateObject("Neck", body);
            var head = e.CreateObject("Head", neck);
            foreach (var n in new[] { "Jaw", "L Eye", "R Eye" }) e.CreateObject(n, head);
            foreach (var n in new[] { "L Hand", "R Hand", "L Leg", "R Leg", "L Wing", "R Wing" }) e.CreateObject(n, body);
            e.CreateObject("Tail2", e.CreateObject("Tail1", body));
            // The renderer is optional because only the damage test looks at a tint. The other
            // tests need bare objects to pose.
            if (withSkin) Skin = body.AddComponent<MeshRenderer>();
            C = Root.AddComponent<DragonController>();
            Host.RunFrame();
        }

        public HeadlessHost Host { get; }
        public SceneObject Root { get; }
        public DragonController C { get; }
        public MeshRenderer? Skin { get; }

        public void Run(float seconds) => Host.RunSeconds(seconds);

        /// <summary>
        /// The time is a limit and not a duration: the run stops at the first frame that meets the
        /// condition, and a false result means the time ran out.
        /// </summary>
        public bool RunUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, seconds);
    }

    [Theory]
    [InlineData(1, "Walk", 0.9f, 1f)]
    [InlineData(2, "Trot", 1.7f, 1f)]
    [InlineData(3, "Run", 2.8f, 1f)]
    [InlineData(2, "Trot", 1.7f, 3f)] // a bigger dragon strides further
    public void Walks_forward_on_the_vertical_axis_at_the_speed_of_its_gear(int gear, string state, float speed, float scale)
    {
        var d = new Rig(scale);
        // One gear flag is set at a time, and the expected state and speed follow from which one
        // it is.
        d.C.Speed1 = gear == 1;
        d.C.Speed2 = gear == 2;
        d.C.Speed3 = gear == 3;
        d.C.Vertical = 1f;
        d.Run(1f);
        Assert.Equal(state, d.C.StateName);
        // One second of travel makes distance equal to speed times scale: a trot at scale 3 covers
        // 1.7 × 3 = 5.1 units. One decimal leaves room for frame rounding but not for a slow
        // start.
        Assert.Equal(speed * scale, d.Root.Position.Z, 1);
        Assert.Equal(0f, d.Root.Position.X, 3);
        Assert.Equal(0f, d.Root.Position.Y, 3);

        d.C.Vertical = 0f;
        d.Run(0.6f);
        Assert.Equal("Idle", d.C.StateName);
        // The position is taken once the dragon is idle again, so any later change would be
        // sliding.
        float z = d.Root.Position.Z;
        d.Run(0.5f);
        Assert.Equal(z, d.Root.Position.Z, 4);
    }

    [Fact]
    public void Axes_steer_relative_to_the_camera_and_the_dragon_turns_toward_the_way_it_goes()
    {
        var d = new Rig();
        var cam = d.Host.Engine.CreateObject("Camera");
        cam.Position = new Vector3(-5, 2, 0);
        cam.LookAt(new Vector3(0, 2, 0)); // looking along +X
        d.C.CameraReference = cam;
        // The dragon faces +Z and the camera +X, so the forward axis first demands a quarter turn.
        d.C.Vertical = 1f;
        d.Run(2f);
        var p = d.Root.Position;
        Assert.True(p.X > 2f, "it should have gone along the camera's forward, +X, not " + p);
        // Walking while turning would trace an arc along +Z, and the small bound on Z rules that
        // out.
        Assert.True(MathF.Abs(p.Z) < 0.6f, "it turned on the spot before walking off: " + p);
        // A dot product above 0.99 means the dragon faces within about 8 degrees of +X.
        Assert.True(Vector3.Dot(d.Root.Forward, Vector3.UnitX) > 0.99f);

        // Without a camera the horizontal axis turns it where it stands when it does not walk on.
        var own = new Rig();
        own.C.UseMainCamera = false;
        own.C.Horizontal = 1f;
        own.Run(0.5f);
        // Forward starts with X at 0, and X above 0.5 means a turn of more than 30 degrees to the
        // right.
        Assert.True(own.Root.Forward.X > 0.5f, "turned right");
        Assert.Equal(0f, own.Root.Position.Z, 3);
    }

    [Fact]
    public void With_a_ground_mask_the_dragon_follows_the_ground_it_walks_over()
    {
        var d = new Rig();
        var e = d.Host.Engine;
        var step = e.CreateObject("Step");
        step.Layer = 10;
        // The box is 0.5 tall and centred at 0.25, so its top is at 0.5. It covers Z from 1 to 5,
        // which is why the height is checked just past 1 and just past 5.
        step.Position = new Vector3(0, 0.25f, 3f);
        step.AddComponent<Platform.Physics.BoxCollider>().Size = new Vector3(4f, 0.5f, 4f);
        var wall = e.CreateObject("Not ground"); // on a layer outside the mask: walked through
        wall.Layer = 11;
        // The wall stands across the path at Z 0.4 to 0.6, so the dragon must pass through it
        // before it reaches the step.
        wall.Position = new Vector3(0, 1f, 0.5f);
        wall.AddComponent<Platform.Physics.BoxCollider>().Size = new Vector3(4f, 2f, 0.2f);
        // The mask holds one bit for each layer, and only bit 10, the step's layer, is set.
        d.C.GroundMask = 1 << 10;
        d.C.Speed1 = true;
        d.C.Vertical = 1f;
        Assert.True(d.RunUntil(() => d.Root.Position.Z > 1.2f, 3f));
        Assert.Equal(0.5f, d.Root.Position.Y, 3);
        Assert.True(d.RunUntil(() => d.Root.Position.Z > 5.2f, 6f));
        Assert.Equal(0f, d.Root.Position.Y, 3); // off the far edge: back on the ground height
    }

    [Fact]
    public void Jump_with_fly_cleared_takes_off_and_the_dragon_flies_while_fly_is_set()
    {
        var d = new Rig(2f);
        d.C.Jump = true;
        d.Run(0.05f);
        Assert.Equal("Take Off", d.C.StateName);
        Assert.True(d.C.IsAirborne);
        Assert.True(d.RunUntil(() => d.C.Height > 0.2f, 1f), "it should leave the ground");
        // What a swipe does: jump for a moment, then fly.
        d.C.Jump = false;
        d.C.Fly = true;
        // Jump is already released here, so it is the Fly flag that turns the take-off into
        // lasting flight.
        Assert.True(d.RunUntil(() => d.C.IsFlying, 2f));
        Assert.Equal("Hover", d.C.StateName);
        d.Run(3f);
        Assert.True(d.C.IsFlying);
        // The hover height grows with the dragon: at scale 2 the band is 1.0 to 2.6 units.
        Assert.InRange(d.C.Height, 0.5f * 2f, 1.3f * 2f);
        Assert.Equal(d.C.Height, d.Root.Position.Y, 3);

        d.C.Jump = true; // climbs while flying
        float before = d.C.Height;
        d.Run(0.5f);
        Assert.True(d.C.Height > before + 0.3f);
        d.C.Jump = false;
        d.C.Vertical = 1f;
        d.Run(0.6f);
        // In the air the forward axis changes the state from Hover to Fly, as it changes Idle to a
        // gait on the ground.
        Assert.Equal("Fly", d.C.StateName);

        d.C.Vertical = 0f;
        d.C.Fly = false;
        d.Run(0.1f);
        Assert.Equal("Glide", d.C.StateName);
        // Clearing Fly does not drop the dragon at once. It glides, lands and only then stands, so
        // the wait is long.
        Assert.True(d.RunUntil(() => d.C.StateName == "Idle", 6f), "it should come down, land and stand");
        Assert.True(d.C.IsGrounded);
        Assert.Equal(0f, d.Root.Position.Y, 4);
    }

    [Fact]
    public void Jump_alone_is_a_leap_that_comes_back_down()
    {
        var d = new Rig();
        d.C.Jump = true;
        d.Run(0.1f);
        d.C.Jump = false;
        float top = 0f;
        // The test for a top of 0 keeps the loop going until the dragon has left the ground. After
        // that the loop ends on the first frame back down, with 120 frames as the limit if it
        // never lands.
        for (int i = 0; i < 120 && (d.C.IsAirborne || top == 0f); i++)
        {
            d.Host.RunFrame();
            top = MathF.Max(top, d.C.Height);
        }
        Assert.InRange(top, 0.5f, 1.3f);
        Assert.False(d.C.IsFlying);
        Assert.True(d.C.IsGrounded);
        // The loop stopped at touchdown, so the landing is still playing and Idle has not
        // returned.
        Assert.Equal("Land", d.C.StateName);
    }

    [Theory]
    [InlineData(101, "Happy")]
    [InlineData(103, "Angry")]
    [InlineData(106, "Confused")]
    public void The_action_trigger_plays_the_action_of_the_id_set_after_it(int id, string state)
    {
        var d = new Rig();
        // The game fires the trigger first and sets the id after it, in the same call.
        d.C.FireActionTrigger();
        d.C.IDAction = id;
        // The trigger waits for the next frame, and the id is read then as well, which is why an
        // id set after the trigger still counts.
        Assert.True(d.C.Animator!.IsTriggerSet("Action"));
        d.Host.RunFrame();
        Assert.Equal(state, d.C.StateName);
        Assert.False(d.C.Animator.IsTriggerSet("Action"));
        Assert.Equal(id, d.C.Animator.GetInteger("IDAction"));
        Assert.True(d.RunUntil(() => d.C.StateName == "Idle", 3f), "the action should end and the idle return");
    }

    [Fact]
    public void The_action_trigger_with_no_action_is_used_up_and_changes_nothing()
    {
        var d = new Rig();
        // An id of -1 stands for no action.
        d.C.IDAction = -1;
        d.C.FireActionTrigger();
        d.Run(0.5f);
        Assert.Equal("Idle", d.C.StateName);
        // The trigger must be spent even though nothing played. If it stayed set, the id given
        // below would start an action late.
        Assert.False(d.C.Animator!.IsTriggerSet("Action"));
        d.C.IDAction = 101; // a later id alone does not play anything
        d.Run(0.2f);
        Assert.Equal("Idle", d.C.StateName);
    }

    [Theory]
    [InlineData(3, "Sneeze")]
    [InlineData(2, "Wave Right")]
    [InlineData(4, "Wave Left")]
    [InlineData(6, "Tail Whip")]
    public void A_touched_body_part_plays_its_reaction_once_through_the_secondary_attack(int part, string state)
    {
        var d = new Rig();
        int bites = 0;
        // The same flag bites when no part is given, so bites are counted to show that a reaction
        // takes the bite's place.
        d.C.AttackLanded += (_, a) => { if (a == DragonAttack.Bite) bites++; };
        d.C.IDInt = part;
        d.C.IDAction = -1;
        d.C.Attack2 = true; // raised by the game and never lowered
        d.Host.RunFrame();
        Assert.Equal(state, d.C.StateName);
        Assert.False(d.C.Attack2);
        // The part id is cleared along with the flag. An id left behind would turn the next plain
        // attack into a reaction.
        Assert.Equal(0, d.C.IDInt);
        Assert.True(d.RunUntil(() => d.C.StateName == "Idle", 3f));
        d.Run(1f);
        Assert.Equal("Idle", d.C.StateName); // not played again
        Assert.Equal(0, bites);
    }

    [Fact]
    public void The_attacks_bite_once_per_press_and_the_breath_lands_while_held()
    {
        var d = new Rig();
        var landed = new List<DragonAttack>();
        d.C.AttackLanded += (_, a) => landed.Add(a);
        // No part id is set, so this press is a bite.
        d.C.Attack2 = true;
        d.Host.RunFrame();
        Assert.Equal("Bite", d.C.StateName);
        d.Run(0.8f);
        Assert.Equal(new[] { DragonAttack.Bite }, landed);

        landed.Clear();
        d.C.Attack1 = true;
        d.Run(1.0f);
        Assert.Equal("Breath", d.C.StateName);
        // Held for 1 s, the breath lands at steps of 0.3 s: three times, or four if the first one
        // falls at the very start.
        Assert.InRange(landed.Count(a => a == DragonAttack.Breath), 3, 4); // every 0.3 s
        d.C.Attack1 = false;
        d.Run(0.3f);
        Assert.Equal("Idle", d.C.StateName);
    }

    [Theory]
    [InlineData("stun", "Stun")]
    [InlineData("down", "Crouch")]
    [InlineData("attack1", "Breath")]
    public void A_held_flag_holds_its_state_in_place_and_letting_go_returns_to_the_idle(string flag, string state)
    {
        var d = new Rig();
        // Attribute arguments cannot refer to a property, so the flag comes as a name and is
        // matched here. A name without a match sets nothing, and the state check then fails.
        void Set(bool on)
        {
            if (flag == "stun") d.C.Stun = on;
            if (flag == "down") d.C.Down = on;
            if (flag == "attack1") d.C.Attack1 = on;
        }
        Set(true);
        d.Run(3f); // longer than any one-shot: still held
        Assert.Equal(state, d.C.StateName);
        // The comparison is exact, so a held state may not move the root even slightly.
        Assert.Equal(Vector3.Zero, d.Root.Position);
        Set(false);
        d.Run(0.2f);
        Assert.Equal("Idle", d.C.StateName);
    }

    [Fact]
    public void Falls_asleep_after_the_idle_loops_and_wakes_on_input_but_not_on_a_held_speed_gear()
    {
        var d = new Rig();
        d.C.IdleLoopsToSleep = 3;
        // Zero turns the variations off, so the state stays Idle until the dragon falls asleep.
        d.C.IdleLoopsPerVariation = 0;
        d.C.Speed1 = true; // the shift-cycle keeps a gear flag on every frame
        // An idle loop lasts 2.4 s. Two and a half loops take 6 s, and the third ends at 7.2 s,
        // inside the 1.5 s allowed below.
        d.Run(2.4f * 2.5f);
        Assert.False(d.C.IsSleeping);
        Assert.Equal("Idle", d.C.StateName);
        Assert.True(d.RunUntil(() => d.C.IsSleeping, 1.5f), "asleep after three idle loops");
        // IsSleeping is already true while the dragon is still falling asleep, before the Sleep
        // state begins.
        Assert.Equal("Fall Asleep", d.C.StateName);
        d.Run(2.5f);
        Assert.Equal("Sleep", d.C.StateName);
        d.Run(5f);
        Assert.True(d.C.IsSleeping);

        d.C.Horizontal = 1f;
        d.Host.RunFrame();
        // IsSleeping ends with the first frame of input, but the walk has to wait until Wake Up
        // has played.
        Assert.False(d.C.IsSleeping);
        Assert.Equal("Wake Up", d.C.StateName);
        Assert.True(d.RunUntil(() => d.C.StateName == "Walk", 2f), "walks once awake");
    }

    [Fact]
    public void Idle_variations_play_every_few_loops()
    {
        var d = new Rig();
        // Zero turns sleep off, otherwise it could cut the 40 s of idling short.
        d.C.IdleLoopsToSleep = 0;
        d.C.IdleLoopsPerVariation = 2;
        var seen = new HashSet<string>();
        d.C.StateChanged += (_, s) => seen.Add(s);
        d.Run(40f);
        Assert.Contains(seen, DragonStates.IsIdle);
        // IsIdle also accepts the plain Idle, so that name is left out. The set keeps each name
        // once, which makes this two different variations and not one played twice.
        Assert.True(seen.Count(s => s != "Idle" && DragonStates.IsIdle(s)) >= 2, string.Join(", ", seen));
        Assert.DoesNotContain("Fall Asleep", seen);
    }

    [Fact]
    public void Damage_flinches_and_death_ends_everything_else()
    {
        var d = new Rig(withSkin: true);
        var skin = d.Skin!;
        skin.Tint = new Color(0.5f, 0.8f, 1f); // a tint of the game's own, which the flash must give back
        int died = 0;
        d.C.Died += _ => died++;
        d.C.Damage = true;
        d.Host.RunFrame();
        Assert.Equal("Damage", d.C.StateName);
        // The controller lowers the flag itself, so one hit gives one flinch.
        Assert.False(d.C.Damage);
        Assert.NotEqual(new Color(0.5f, 0.8f, 1f), skin.Tint);
        Assert.True(d.RunUntil(() => d.C.StateName == "Idle", 1f));
        Assert.Equal(new Color(0.5f, 0.8f, 1f), skin.Tint);

        d.C.Death = true;
        d.Host.RunFrame();
        Assert.True(d.C.IsDead);
        Assert.Equal("Death", d.C.StateName);
        // Walking, flying and an action are all asked for after death, and none of them may move
        // the dragon or change its state.
        d.C.Vertical = 1f;
        d.C.Fly = true;
        d.C.FireActionTrigger();
        d.C.IDAction = 101;
        d.Run(2f);
        Assert.Equal("Death", d.C.StateName);
        Assert.Equal(0f, d.Root.Position.Z, 4);
        Assert.Equal(1, died);
    }

    [Fact]
    public void The_pose_blends_into_a_new_state_instead_of_jumping()
    {
        var d = new Rig();
        var head = d.Root.FindDeep("Head")!;
        d.Run(1f);
        d.C.Attack2 = true;
        d.C.IDInt = 3; // the sneeze throws the head about
        // Both angles are measured from this one rotation, so a pose that snapped into the sneeze
        // would show up in the first frame's angle.
        var before = head.LocalRotation;
        d.Host.RunFrame();
        float firstStep = MathUtil.Angle(before, head.LocalRotation);
        d.Run(0.5f);
        float later = MathUtil.Angle(before, head.LocalRotation);
        Assert.True(firstStep < 3f, "first frame moved the head " + firstStep + " degrees");
        Assert.True(later > 8f, "the sneeze should move the head, it moved " + later);
    }

    [Fact]
    public void A_dragon_keeps_to_its_area_walking_round_an_obstacle_and_stopping_at_the_edge()
    {
        var d = new Rig(scale: 2f);
        // A post ahead, a little to the left, and the field's edge beyond it.
        d.C.Area = new WalkArea(Vector2.Zero, 12f).Avoid(new Vector2(-0.8f, 4f), 1f);
        d.C.Speed3 = true;
        d.C.Vertical = 1f;
        float nearest = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            d.Host.RunFrame();
            var p = new Vector2(d.Root.Position.X, d.Root.Position.Z);
            // The closest approach over the whole run is kept, because the final position alone
            // would not show a brush with the post.
            nearest = MathF.Min(nearest, Vector2.Distance(p, new Vector2(-0.8f, 4f)));
            Assert.True(p.Length() <= 12f + 1e-3f, "left the field at " + p);
        }
        // BodyRadius is given for scale 1, so it is doubled here. The body must clear the post's
        // radius of 1, and not just the dragon's centre.
        Assert.True(nearest >= 1f + d.C.BodyRadius * 2f - 1e-3f, "walked into the post: " + nearest);
        var end = new Vector2(d.Root.Position.X, d.Root.Position.Z);
        // Y of this flat vector is the world's Z. The post stands at 4, so 8 is well beyond it.
        Assert.True(end.Y > 8f, "stuck behind the post at " + end);
        // The dragon stops where its body meets the edge, one scaled radius short of 12.
        Assert.Equal(12f - d.C.BodyRadius * 2f, end.Length(), 2);
    }

    [Theory]
    [InlineData(0f, 0f, 3f, 0f, 3f, 0f)]        // free: the step is taken
    [InlineData(0f, 0f, 12f, 0f, 10f, 0f)]      // past the edge: stops on it
    [InlineData(3.4f, 0f, 3.6f, 0f, 3.4f, 0f)]   // head on into a post: no way round, no step
    [InlineData(3f, 0.5f, 4.5f, 0.5f, 4.5f, 1f)] // grazing a post: slides along its side
    public void An_area_lets_free_steps_through_and_turns_others_along_the_edge(float fx, float fz, float tx, float tz, float ex, float ez)
    {
        var area = new WalkArea(Vector2.Zero, 10f).Avoid(new Vector2(4.5f, 0f), 1f);
        // Only the end of a step is tested: 12 is cut to 10 although the post lies on the way. The
        // point (3.6, 0) is 0.9 from the post's centre and is refused, while (4.5, 0.5) is pushed
        // straight out to (4.5, 1), one radius from it.
        var to = area.Confine(new Vector2(fx, fz), new Vector2(tx, tz));
        Assert.True(area.Allows(to), "ended inside at " + to);
        Assert.Equal(ex, to.X, 2);
        Assert.Equal(ez, to.Y, 2);
    }
}
