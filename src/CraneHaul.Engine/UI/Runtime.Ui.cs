/*
 * Supplies the InstallUi hook, which gives the runtime its UiSystem.
 */
using CraneHaul.Engine.UI;

namespace CraneHaul.Engine.Core;

public sealed partial class Runtime
{
    partial void InstallUi() => Ui = new UiSystem(this);
}
