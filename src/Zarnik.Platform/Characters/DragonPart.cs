namespace Zarnik.Platform.Characters;

/// <summary>The posable parts of a dragon, found on its object tree by name.</summary>
public enum DragonPart
{
    Body,
    Neck,
    Head,
    Jaw,
    LeftEye,
    RightEye,
    LeftHand,
    RightHand,
    LeftLeg,
    RightLeg,
    Tail1,
    Tail2,
    Tail3,
    Tail4,
    Tail5,
    LeftWing,
    RightWing,
    LeftWingTip,
    RightWingTip,
}

/// <summary>The object names the parts go by. A model names its parts so; any it lacks are simply not posed.</summary>
public static class DragonPartNames
{
    public const string Body = "Body";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string Jaw = "Jaw";
    public const string LeftHand = "L Hand";
    public const string RightHand = "R Hand";
    public const string Tail1 = "Tail1";
    /// <summary>The object whose particle system is the breath attack, usually at the mouth.</summary>
    public const string Breath = "Breath";

    private static readonly string[] Names =
    {
        "Body", "Neck", "Head", "Jaw", "L Eye", "R Eye", "L Hand", "R Hand", "L Leg", "R Leg",
        "Tail1", "Tail2", "Tail3", "Tail4", "Tail5", "L Wing", "R Wing", "L Wing Tip", "R Wing Tip",
    };

    public static int Count => Names.Length;

    public static string Of(DragonPart part) => Names[(int)part];
}
