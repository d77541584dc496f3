using Archipel.Presentation;

namespace Archipel.Archipelago;

public sealed partial class IslandSearchManager
{
    /// <summary>One group of the search dialog: its steppers, its options and a warning, if any.</summary>
    public sealed class IslandSection
    {
        public string Name { get; init; } = "";

        public IslandParameter[] Parameters { get; init; } = [];

        public IslandOption[] Options { get; init; } = [];

        /// <summary>Shown under the section; none when all is well.</summary>
        public string? Warning { get; init; }

        public void UpdateLiveBindings(LiveBindingEventTreeNode node)
        {
            ArgumentNullException.ThrowIfNull(node);
            node.UpdateString(Name, "Name");
            node.UpdateArray(Parameters, (element, parameter) => parameter.UpdateLiveBindings(element), "Parameters");
            node.UpdateArray(Options, (element, option) => option.UpdateLiveBindings(element), "Options");
            node.UpdateBool(Warning is not null, "Warning");
            if (Warning is not null)
            {
                node.UpdateString(Warning, "Warning");
            }
        }
    }
}
