-- Keeps a total that other scripts add to through their linkers.
total = 0

function Add(n)
  total = total + n
  return total
end

function Ping()
  return "counter"
end
