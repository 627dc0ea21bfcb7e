local M = {}

function M.explode(value)
    error("boom at " .. value)
end

return M
