using Archipel.Content;
using Archipel.Ui;
using Archipel.Ui.Input;

namespace Archipel.Desktop.Rendering;

/// <summary>What the terrain's chunks need to draw the objects at rest into themselves, for one frame.</summary>
internal sealed record ChunkObjects(EntityRenderer Renderer, CameraView Camera, IconCatalog? Icons, double Now);
