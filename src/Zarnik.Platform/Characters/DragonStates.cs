namespace Zarnik.Platform.Characters;

/// <summary>The names of the dragon's animation states, as its animator and <see cref="DragonController.StateName"/> show them.</summary>
public static class DragonStates
{
    public const string Idle = "Idle";
    public const string LookAround = "Look Around";
    public const string Stretch = "Stretch";
    public const string Sniff = "Sniff";
    public const string FallAsleep = "Fall Asleep";
    public const string Sleep = "Sleep";
    public const string WakeUp = "Wake Up";
    public const string Walk = "Walk";
    public const string Trot = "Trot";
    public const string Run = "Run";
    public const string Crouch = "Crouch";
    public const string Dodge = "Dodge";
    public const string TakeOff = "Take Off";
    public const string Hover = "Hover";
    public const string Fly = "Fly";
    public const string Glide = "Glide";
    public const string Land = "Land";
    public const string Happy = "Happy";
    public const string Angry = "Angry";
    public const string Confused = "Confused";
    public const string Sneeze = "Sneeze";
    public const string WaveLeft = "Wave Left";
    public const string WaveRight = "Wave Right";
    public const string TailWhip = "Tail Whip";
    public const string Breath = "Breath";
    public const string Bite = "Bite";
    public const string Damage = "Damage";
    public const string Stun = "Stun";
    public const string Death = "Death";

    /// <summary>The idle's variations, one of which plays every few idle loops.</summary>
    public static readonly string[] IdleVariations = { LookAround, Stretch, Sniff };

    public static bool IsIdle(string s) => s == Idle || s == LookAround || s == Stretch || s == Sniff;

    public static bool IsLocomotion(string s) => s == Walk || s == Trot || s == Run;
}

/// <summary>The action ids the game asks for through the action trigger.</summary>
public static class DragonActions
{
    public const int None = -1;
    public const int Happy = 101;
    public const int Angry = 103;
    public const int Confused = 106;

    /// <summary>The state an action id plays, or null for an id the dragon does not know.</summary>
    public static string? StateOf(int id) => id switch
    {
        Happy => DragonStates.Happy,
        Angry => DragonStates.Angry,
        Confused => DragonStates.Confused,
        _ => null,
    };
}

/// <summary>The body-part codes of the integer parameter: which part was touched.</summary>
public static class DragonBodyParts
{
    public const int None = 0;
    public const int RightHand = 2;
    public const int Head = 3;
    public const int LeftHand = 4;
    public const int Tail = 6;

    /// <summary>The reaction to a touch on that part, or null for a code that names no part.</summary>
    public static string? ReactionOf(int code) => code switch
    {
        RightHand => DragonStates.WaveRight,
        Head => DragonStates.Sneeze,
        LeftHand => DragonStates.WaveLeft,
        Tail => DragonStates.TailWhip,
        _ => null,
    };
}

/// <summary>The two attacks: the primary breath (held) and the secondary bite.</summary>
public enum DragonAttack { Breath, Bite }
