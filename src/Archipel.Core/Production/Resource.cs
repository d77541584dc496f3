using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Production;

/// <summary>
/// One spot of a resource field: a tree, a patch of crops. It holds stacks, each with health;
/// harvesting deals damage and every stack that reaches zero yields <see cref="AmountPerStack"/>.
/// A bare spot regrows one stack per cooldown once sown, until it is full.
/// </summary>
[ContentComponent]
public sealed class Resource : GameTimeComponent
{
    public const string ANIMATION_HARVESTED = "Harvested";
    public const string ANIMATION_FREEZE = "Freeze";
    public const string ANIMATION_BUILD_FIELD = "BuildField";

    /// <summary>Growth-stage images: the first is bare, the last grown.</summary>
    public IReadOnlyList<string> Sprites { get; set; } = [];

    public EnumResource ResourceType { get; set; }

    public int AvailableStacks { get; set; } = 1;

    public int AmountPerStack { get; set; } = 1;

    public int HealthPerStack { get; set; } = 5;

    /// <summary>An emptied spot sows itself at once instead of waiting for a seeder.</summary>
    public bool AutoSeed { get; set; }

    public string HarvestSound { get; set; } = "";

    [ContentIgnore]
    public int CurrentAvailableStacks { get; private set; }

    [ContentIgnore]
    public int CurrentStackHealth { get; private set; }

    /// <summary>The tick the spot was last emptied; harvesters take the longest-standing spot first. Not saved.</summary>
    [ContentIgnore]
    public int LastDepletedTick { get; private set; }

    /// <summary>Where the spot stands in world units.</summary>
    [ContentIgnore]
    public WorldPoint Position { get; set; }

    /// <summary>Index into <see cref="Sprites"/> of the image shown; -1 before the first refresh.</summary>
    [ContentIgnore]
    public int SpriteIndex { get; private set; } = -1;

    [ContentIgnore]
    public AnimationCue Animation { get; private set; } = new();

    [ContentIgnore]
    public SoundCues Sounds { get; private set; } = new();

    public bool IsDepleted => CurrentAvailableStacks <= 0;

    public bool IsFull => CurrentAvailableStacks >= AvailableStacks;

    public bool IsGrowing => IsDepleted && IsWaitingForExecution;

    /// <summary>Bare and not sown: waits for a seeder, a tap or its own <see cref="AutoSeed"/>.</summary>
    public bool IsUncultivated => IsDepleted && !IsWaitingForExecution;

    public float GrowthProgress => ExecutionProgress;

    /// <summary>The sprite name shown, or null without sprites or before the first refresh.</summary>
    public string? Sprite => SpriteIndex >= 0 && SpriteIndex < Sprites.Count ? Sprites[SpriteIndex] : null;

    /// <summary>
    /// Deals <paramref name="Strength"/> damage and returns the units of every stack completed by it.
    /// Strength left over once the last stack is gone is handed back.
    /// </summary>
    public int Harvest(ref int Strength)
    {
        if (CurrentAvailableStacks <= 0 || Strength <= 0)
        {
            return 0;
        }

        int completed;
        if (Strength < CurrentStackHealth)
        {
            CurrentStackHealth -= Strength;
            Strength = 0;
            completed = 0;
        }
        else
        {
            CurrentAvailableStacks--;
            Strength -= CurrentStackHealth;
            completed = 1;
            if (CurrentAvailableStacks > 0 && Strength > 0)
            {
                var more = Math.Min(CurrentAvailableStacks, Strength / HealthPerStack);
                CurrentAvailableStacks -= more;
                Strength -= more * HealthPerStack;
                completed += more;
            }

            if (CurrentAvailableStacks > 0)
            {
                CurrentStackHealth = HealthPerStack - Strength;
                Strength = 0;
            }
            else
            {
                CurrentStackHealth = 0;
            }

            UpdateSprite();
        }

        if (!Clock.IsOfflineNow && IsActiveAndAlive)
        {
            PlayHarvestSound();
            if (CurrentAvailableStacks > 0)
            {
                Animation.Play(ANIMATION_HARVESTED);
            }
        }

        if (completed > 0 && CurrentAvailableStacks <= 0)
        {
            LastDepletedTick = Clock.Now;
            Field?.ResourceDepleted();
            if (AutoSeed)
            {
                Seed();
            }
        }

        return completed * AmountPerStack;
    }

    /// <summary>Sows a bare spot that is not growing yet; it regrows from now on.</summary>
    public void Seed()
    {
        if (!IsUncultivated)
        {
            return;
        }

        ExecuteAfterCooldown(true);
        UpdateSprite();
    }

    /// <summary>Adds up to <paramref name="Amount"/> stacks; a bare spot starts its first stack at full health.</summary>
    public void Refill(int Amount = 1)
    {
        if (IsFull)
        {
            return;
        }

        if (CurrentAvailableStacks <= 0)
        {
            CurrentStackHealth = HealthPerStack;
        }

        CurrentAvailableStacks = Math.Min(AvailableStacks, CurrentAvailableStacks + Amount);
        Field?.ResourceRefilled();
        UpdateSprite();
    }

    /// <summary>Empties the spot at once (sowing it again when it does so itself).</summary>
    public void Deplete()
    {
        CurrentAvailableStacks = 0;
        CurrentStackHealth = 0;
        if (AutoSeed)
        {
            Seed();
        }

        UpdateSprite();
    }

    /// <summary>Grows one stack; keeps growing until full.</summary>
    public override bool OnExecute()
    {
        Refill(1);
        return CurrentAvailableStacks < AvailableStacks;
    }

    /// <summary>Picks the image for the spot's state; skipped during the offline replay and for hidden spots.</summary>
    public void UpdateSprite()
    {
        if (GameTimeManager.IsOffline || !IsActiveAndAlive || Sprites.Count == 0)
        {
            return;
        }

        if (IsUncultivated)
        {
            SpriteIndex = 0;
            Animation.Loop(ANIMATION_FREEZE);
        }
        else if (IsGrowing && Sprites.Count > 2)
        {
            SpriteIndex = Helper.Lerp(AutoSeed ? 0 : 1, Sprites.Count - 2, GrowthProgress);
            Animation.Loop(AnimationCue.IDLE);
        }
        else
        {
            SpriteIndex = Sprites.Count - 1;
            Animation.Loop(AnimationCue.IDLE);
        }
    }

    public void PlayHarvestSound() => Sounds.Play(HarvestSound, Position);

    public override void OnOfflineFinished() => UpdateSprite();

    // Record layout: the timed-component record, then
    //   "current_stack_health": int        required
    //   "current_available_stacks": int    required
    //   "last_depleted_tick": int          only when not 0; lenient (0)
    // The tick a spot was last emptied decides which standing spot a harvester strikes first, so
    // a game saved and loaded must keep it to go on as one that never stopped.
    public override void WriteAsJson(Utf8JsonWriter writer)
    {
        base.WriteAsJson(writer);
        writer.WriteNumber("current_stack_health", CurrentStackHealth);
        writer.WriteNumber("current_available_stacks", CurrentAvailableStacks);
        if (LastDepletedTick != 0)
        {
            writer.WriteNumber("last_depleted_tick", LastDepletedTick);
        }
    }

    public override void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var health = json.AsValue<int>("current_stack_health");
        var stacks = json.AsValue<int>("current_available_stacks");
        base.LoadFromJson(json);

        // The definition may have changed since the save; keep the values playable.
        var keptStacks = Math.Clamp(stacks, 0, AvailableStacks);
        var keptHealth = keptStacks == 0 ? 0 : Math.Clamp(health, 1, HealthPerStack);
        if (keptStacks != stacks || keptHealth != health)
        {
            Log.Warning("Resource spot " + ResourceType + " saved with " + stacks + " stacks of health " + health
                + ", using " + keptStacks + " stacks of health " + keptHealth + ".");
        }

        CurrentAvailableStacks = keptStacks;
        CurrentStackHealth = keptHealth;
        LastDepletedTick = json.HasValue("last_depleted_tick") ? json.AsValue<int>("last_depleted_tick") : 0;
        if (IsFull)
        {
            ClearExecution();
        }

        UpdateSprite();
    }

    public override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (HealthPerStack < 1)
        {
            validation.Error(nameof(HealthPerStack), "must be at least 1");
        }

        if (AvailableStacks < 1)
        {
            validation.Error(nameof(AvailableStacks), "must be at least 1");
        }

        if (AmountPerStack < 1)
        {
            validation.Error(nameof(AmountPerStack), "must be at least 1");
        }
    }

    protected override void Awake()
    {
        base.Awake();
        CurrentAvailableStacks = AvailableStacks;
        CurrentStackHealth = HealthPerStack;
    }

    // A new spot stands full and idle: full spots do not grow.
    protected override bool StartsWhenCreated => false;

    protected override void OnEnable() => UpdateSprite();

    protected override void Update(float deltaTime)
    {
        if (GameTimeManager.Ticked)
        {
            UpdateSprite();
        }
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        Animation = new AnimationCue();
        Sounds = new SoundCues();
        SpriteIndex = -1;
    }
}
