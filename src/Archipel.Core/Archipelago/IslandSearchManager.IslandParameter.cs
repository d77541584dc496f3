using System.Globalization;
using Archipel.Presentation;

namespace Archipel.Archipelago;

public sealed partial class IslandSearchManager
{
    /// <summary>
    /// One stepper of the search dialog: a value with a price to step it down and a price to step it
    /// up. A decrement refunds what the increment it undoes cost, so stepping up and down is free.
    /// </summary>
    public sealed class IslandParameter
    {
        /// <summary>Refund steps <see cref="Reset"/> takes at most, so a wrong price table cannot loop for ever.</summary>
        public const int RESET_STEP_LIMIT = 1000;

        private readonly IslandSearchManager search;
        private readonly int composition;
        private bool hadActionThisFrame;

        /// <summary>A stepper over the search's current composition; once that changed, it refuses every step.</summary>
        public IslandParameter(IslandSearchManager search)
        {
            ArgumentNullException.ThrowIfNull(search);
            this.search = search;
            composition = search.CompositionVersion;
        }

        public string Text { get; init; } = "";

        public bool IsOnDecLimit { get; init; }

        public bool CanDec { get; init; } = true;

        public int DecCost { get; init; }

        public Action OnDec { get; init; } = static () => { };

        public bool IsOnIncLimit { get; init; }

        public bool CanInc { get; init; } = true;

        public int IncCost { get; init; }

        public Action OnInc { get; init; } = static () => { };

        public string ValueText { get; init; } = "";

        // Prices and limits were worked out from the composition as it was when this stepper was
        // built; a second click in the same frame (on this stepper or another) would apply them to a
        // composition that has moved on, and the running total would drift from what was bought.
        private bool IsCurrent => !hadActionThisFrame && search.CompositionVersion == composition && search.Settings is not null;

        public bool DecAllowed => CanDec && !IsOnDecLimit && search.CanSpent(DecCost) && IsCurrent;

        public bool IncAllowed => CanInc && !IsOnIncLimit && search.CanSpent(IncCost) && IsCurrent;

        /// <summary>Steps down if allowed, paying (or refunding) <see cref="DecCost"/>; true when it stepped.</summary>
        public bool Dec() => Step(DecAllowed, DecCost, OnDec);

        /// <summary>Steps up if allowed, paying (or refunding) <see cref="IncCost"/>; true when it stepped.</summary>
        public bool Inc() => Step(IncAllowed, IncCost, OnInc);

        /// <summary>
        /// Moves a stepper to where neither step is a refund, collecting every refund on the way: each
        /// step is taken on a fresh stepper from <paramref name="parameterGenerator"/>.
        /// </summary>
        public static void Reset(Func<IslandParameter> parameterGenerator)
        {
            ArgumentNullException.ThrowIfNull(parameterGenerator);
            for (var i = 0; i < RESET_STEP_LIMIT; i++)
            {
                var parameter = parameterGenerator();
                if (parameter.DecCost < 0 && parameter.DecAllowed)
                {
                    parameter.Dec();
                }
                else if (parameter.IncCost < 0 && parameter.IncAllowed)
                {
                    parameter.Inc();
                }
                else
                {
                    return;
                }
            }
        }

        /// <summary>Publishes the stepper; a new frame may step it again.</summary>
        public void UpdateLiveBindings(LiveBindingEventTreeNode node)
        {
            ArgumentNullException.ThrowIfNull(node);
            hadActionThisFrame = false;
            node.UpdateString(Text, "Text");
            node.UpdateBool(DecAllowed, "CanDec");
            node.UpdateEvent(() => Dec(), "OnDec");
            node.UpdateString(IsOnDecLimit ? "-" : DecCost.ToString(CultureInfo.CurrentCulture), "DecCost");
            node.UpdateBool(IncAllowed, "CanInc");
            node.UpdateEvent(() => Inc(), "OnInc");
            node.UpdateString(IsOnIncLimit ? "-" : IncCost.ToString(CultureInfo.CurrentCulture), "IncCost");
            node.UpdateString(ValueText, "ValueText");
        }

        private bool Step(bool allowed, int cost, Action action)
        {
            if (!allowed)
            {
                return false;
            }

            search.SpentCartography += cost;
            action();
            hadActionThisFrame = true;
            search.CompositionVersion++;
            return true;
        }
    }
}
