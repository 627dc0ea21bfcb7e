-- An error raised two requires down: the traceback names every level.
local b = require("mod_b")
b.go(7)
