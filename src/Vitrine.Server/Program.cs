// Passes the arguments to ServerProgram.RunAsync and returns its result as exit code.
return await Vitrine.Server.ServerProgram.RunAsync(args);
