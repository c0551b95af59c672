-- A script that needs no arguments.
return 42
