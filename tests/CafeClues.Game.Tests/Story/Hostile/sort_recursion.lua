-- Recursion through a library function that calls back into Lua: each level is a call within a call on
-- the thread's own stack.
function Before(a, b) table.sort({ 3, 2, 1 }, Before) return a < b end -- stops here

function Scene()
    table.sort({ 3, 2, 1 }, Before)
end
