using CraneHaul.Engine.Core;

/// <summary>The pieces of the crane that the level manager wires to.</summary>
public sealed record GameSceneCraneParts(RigComponent_Movable Base, MagnetObject Magnet, GameObject Joystick, GameObject Track);
