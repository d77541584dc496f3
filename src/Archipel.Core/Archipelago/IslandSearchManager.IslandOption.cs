using Archipel.Presentation;

namespace Archipel.Archipelago;

public sealed partial class IslandSearchManager
{
    /// <summary>A fertility or deposit kind the player may ask the new island to have, at its price.</summary>
    public sealed class IslandOption
    {
        private readonly IslandSearchManager search;
        private readonly int composition;

        /// <summary>An option over the search's current composition; once that changed, it ignores clicks.</summary>
        public IslandOption(IslandSearchManager search)
        {
            ArgumentNullException.ThrowIfNull(search);
            this.search = search;
            composition = search.CompositionVersion;
        }

        public string Text { get; init; } = "";

        /// <summary>The selection still has room for this kind.</summary>
        public bool IsSelectable { get; init; }

        public bool IsSelected { get; init; }

        public string? Icon { get; init; }

        public int Cost { get; init; }

        public Action OnSelect { get; init; } = static () => { };

        public Action OnDeselect { get; init; } = static () => { };

        public bool CanPay => search.CanSpent(Cost);

        /// <summary>
        /// Selects or deselects the kind. A selected kind can always be given up, even over budget;
        /// one that is neither selectable nor selected ignores the click. True when something changed.
        /// </summary>
        public bool Click()
        {
            if (search.CompositionVersion != composition || search.Settings is null)
            {
                return false;
            }

            if (IsSelectable && CanPay && !IsSelected)
            {
                search.SpentCartography += Cost;
                OnSelect();
            }
            else if (IsSelected)
            {
                search.SpentCartography -= Cost;
                OnDeselect();
            }
            else
            {
                return false;
            }

            search.CompositionVersion++;
            return true;
        }

        public void UpdateLiveBindings(LiveBindingEventTreeNode node)
        {
            ArgumentNullException.ThrowIfNull(node);
            node.UpdateString(Text, "Text");
            node.UpdateBool((IsSelectable && CanPay) || IsSelected, "IsSelectable");
            node.UpdateBool(IsSelected, "IsSelected");
            node.UpdateSprite(Icon, "Icon");
            node.UpdateInt(Cost, "Cost");
            node.UpdateBool(CanPay, "CanPay");
            node.UpdateEvent(() => Click(), "OnSelect");
        }
    }
}
