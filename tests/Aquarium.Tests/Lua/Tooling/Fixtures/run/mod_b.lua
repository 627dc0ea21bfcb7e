local c = require("mod_c")

return {
    go = function(value) c.explode(value) end,
}
