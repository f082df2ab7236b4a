// Hands the arguments to DesktopProgram and returns its exit code.
return Velto.Desktop.DesktopProgram.Run(args);
