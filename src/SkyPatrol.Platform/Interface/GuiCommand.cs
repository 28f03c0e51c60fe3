using System.Numerics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Platform.Interface;

/// <summary>
/// One immediate drawing call of an interface pass: a window rectangle (pixels, top-left corner) filled
/// with a colour, or with a picture tinted by it. Lower <see cref="Depth"/> draws nearer the front;
/// equal depths draw in call order.
/// </summary>
public readonly record struct GuiCommand(Rect Rect, Vector4 Color, Picture? Picture, int Depth, int Order);
