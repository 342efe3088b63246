/*
 * Keeps the player's values under string keys through the DataRecord base class: no property has a
 * field of its own, and each getter and setter passes the property's own name to Get or Set. That
 * name is therefore the data key, so renaming a property makes it address a different entry. The
 * setters check nothing, which leaves ranges and agreement between values to the callers.
 */
using Zarnik.Platform.Data;

namespace Zarnik.Game;

/// <summary>The player: item stock, settings and the few profile values the game carries.</summary>
public sealed class User : DataRecord
{
    public int User_gender { get => Get<int>(nameof(User_gender)); set => Set(nameof(User_gender), value); }
    /// <summary>
    /// Total XP, current XP and level are separate entries: writing one does not recompute the
    /// other two, so code that awards XP must set each value it means to change.
    /// </summary>
    public int User_total_XP { get => Get<int>(nameof(User_total_XP)); set => Set(nameof(User_total_XP), value); }
    public int User_current_XP { get => Get<int>(nameof(User_current_XP)); set => Set(nameof(User_current_XP), value); }
    public int User_level { get => Get<int>(nameof(User_level)); set => Set(nameof(User_level), value); }
    public int User_catalyst { get => Get<int>(nameof(User_catalyst)); set => Set(nameof(User_catalyst), value); }
    public int User_evolve { get => Get<int>(nameof(User_evolve)); set => Set(nameof(User_evolve), value); }
    public int User_vezizivball { get => Get<int>(nameof(User_vezizivball)); set => Set(nameof(User_vezizivball), value); }
    public int User_close_candy { get => Get<int>(nameof(User_close_candy)); set => Set(nameof(User_close_candy), value); }
    public int hairNum { get => Get<int>(nameof(hairNum)); set => Set(nameof(hairNum), value); }
    public int upperNum { get => Get<int>(nameof(upperNum)); set => Set(nameof(upperNum), value); }
    public int downNum { get => Get<int>(nameof(downNum)); set => Set(nameof(downNum), value); }
    public int glassNum { get => Get<int>(nameof(glassNum)); set => Set(nameof(glassNum), value); }
    public int EyeNum { get => Get<int>(nameof(EyeNum)); set => Set(nameof(EyeNum), value); }
    public int shoeNum { get => Get<int>(nameof(shoeNum)); set => Set(nameof(shoeNum), value); }
    public int User_coin { get => Get<int>(nameof(User_coin)); set => Set(nameof(User_coin), value); }
    /// <summary>
    /// An int rather than a bool, so callers have to compare it with a number.
    /// </summary>
    public int sound { get => Get<int>(nameof(sound)); set => Set(nameof(sound), value); }
    public int music { get => Get<int>(nameof(music)); set => Set(nameof(music), value); }
    public int LureCount { get => Get<int>(nameof(LureCount)); set => Set(nameof(LureCount), value); }
    public int BootsCount { get => Get<int>(nameof(BootsCount)); set => Set(nameof(BootsCount), value); }
    public string? User_name { get => Get<string?>(nameof(User_name)); set => Set(nameof(User_name), value); }
    /// <summary>
    /// Plain text, neither parsed nor checked here; readers must handle null and share the writer's
    /// format.
    /// </summary>
    public string? User_start_date { get => Get<string?>(nameof(User_start_date)); set => Set(nameof(User_start_date), value); }
    public string? lastloginTime { get => Get<string?>(nameof(lastloginTime)); set => Set(nameof(lastloginTime), value); }
    public string? UserTakeVeziziv { get => Get<string?>(nameof(UserTakeVeziziv)); set => Set(nameof(UserTakeVeziziv), value); }
}
